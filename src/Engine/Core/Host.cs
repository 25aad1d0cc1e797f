namespace Engine;

/// <summary>
/// Runs frames. One frame: poll devices → fixed steps (FixedUpdate, fixed-step routines, physics) → Update →
/// routines → timed calls → LateUpdate → draw → end-of-frame routines → deferred destroys and scene loads → module
/// end of frame (the stored-preference commit). The fixed steps accumulate scaled time; time scale 0 runs none.
/// </summary>
public sealed class Host
{
    private static Host? current;
    private readonly List<IEngineModule> modules = new();
    private IEngineModule[] moduleArray = [];
    private readonly MainThreadContext syncContext = new();
    private double startReal;
    private double lastReal;
    private double accumulator;
    internal bool inFrame;
    private readonly HashSet<(Type, Type, string)> reportedFaults = new();

    private Host(IClock clock, bool headless)
    {
        Clock = clock;
        Headless = headless;
        startReal = lastReal = clock.Now;
    }

    /// <summary>The running host; a headless one with the system clock is made on first use if none was created.</summary>
    public static Host Current => current ??= Create(new SystemClock(), headless: true);

    public static bool Exists => current is not null;

    public IClock Clock { get; }

    /// <summary>No window, no sound device: nothing draws and nothing fails.</summary>
    public bool Headless { get; }

    public bool QuitRequested { get; private set; }

    public double RealtimeSeconds => Clock.Now - startReal;

    /// <summary>
    /// Raised while a new host replaces the old one, after every engine service is reset; game code that keeps
    /// static state clears it here.
    /// </summary>
    public static event Action? Resetting;

    /// <summary>The engine's one list of what must not outlive a host (Hosting/HostReset.cs), set when the engine loads.</summary>
    internal static Action? ResetServices;

    /// <summary>A fresh headless host with every engine service reset. Tests start here.</summary>
    public static Host CreateHeadless(IClock? clock = null)
    {
        var host = Create(clock ?? new ManualClock(), headless: true);
        // A headless run (tests, probes) draws the same random numbers every time, whatever ran before it; the
        // windowed game keeps the random start it had.
        Random.InitState(HeadlessSeed);
        return host;
    }

    /// <summary>The seed of a headless host's random numbers.</summary>
    public const int HeadlessSeed = 20_261_227;

    /// <summary>A fresh host for a real window; the windowed loop calls <see cref="Frame"/>.</summary>
    public static Host CreateWindowed() => Create(new SystemClock(), headless: false);

    private static Host Create(IClock clock, bool headless)
    {
        if (current is not null)
        {
            foreach (var m in current.moduleArray)
            {
                try { m.Shutdown(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        var host = new Host(clock, headless);
        current = host;
        ResetServices?.Invoke();
        Resetting?.Invoke();
        SynchronizationContext.SetSynchronizationContext(host.syncContext);
        return host;
    }

    public T GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        throw new InvalidOperationException($"No {typeof(T).Name} module on this host.");
    }

    public T? FindModule<T>() where T : class, IEngineModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    public T GetOrAddModule<T>(Func<T> create) where T : class, IEngineModule => FindModule<T>() ?? AddModule(create());

    public T AddModule<T>(T module) where T : class, IEngineModule
    {
        modules.Add(module);
        modules.Sort((a, b) => a.ModuleOrder.CompareTo(b.ModuleOrder));
        moduleArray = modules.ToArray();
        return module;
    }

    /// <summary>Advances the injected clock by <paramref name="dt"/> and runs one frame, <paramref name="frames"/> times.</summary>
    public void Step(int frames, float dt)
    {
        if (Clock is not ManualClock manual)
            throw new InvalidOperationException("Step needs a host made with a ManualClock.");
        for (int i = 0; i < frames; i++)
        {
            manual.Advance(dt);
            Frame();
        }
    }

    /// <summary>Runs one frame with the time elapsed on the clock since the last one.</summary>
    public void Frame()
    {
        double now = Clock.Now;
        double realDelta = now - lastReal;
        lastReal = now;
        if (realDelta < 0) realDelta = 0;
        double delta = Math.Min(realDelta, Time.maximumDeltaTime);
        inFrame = true;
        // Whatever the caller's thread had (a test runner installs its own), an await begun in a hook resumes here,
        // on the main thread, in a later frame.
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            Time.frameCount++;
            Time.unscaledDeltaTime = (float)delta;
            Time.unscaledTimeD += delta;
            double scaled = delta * Time.timeScale;
            Time.timeD += scaled;
            Time.deltaTime = (float)scaled;
            Time.smoothDeltaTime = Time.smoothDeltaTime * 0.8f + (float)scaled * 0.2f;

            foreach (var m in moduleArray)
            {
                try { m.BeginFrame(); }
                catch (Exception e) { ModuleFault(m, e); }
            }
            World.RunPendingStarts();

            accumulator += scaled;
            float step = Time.fixedDeltaTime;
            // A little slack so that six frames of 1/60 s make exactly five 0.02 s steps despite rounding.
            while (accumulator >= step - 1e-7 && Time.timeScale > 0f)
            {
                accumulator -= step;
                FixedStepCore(step);
            }
            if (accumulator < 0) accumulator = 0;
            Time.deltaTime = (float)scaled;

            World.RunPendingStarts();
            foreach (var b in World.updateList.Snapshot())
                if (b.isOn && b.started) Safe(b, static x => x.Update());
            syncContext.Pump();
            Routines.RunFramePhase();
            Invokes.Run();
            foreach (var m in moduleArray)
            {
                try { m.AfterUpdate(); }
                catch (Exception e) { ModuleFault(m, e); }
            }
            foreach (var b in World.lateUpdateList.Snapshot())
                if (b.isOn && b.started) Safe(b, static x => x.LateUpdate());
            if (!Headless)
            {
                foreach (var m in moduleArray)
                {
                    try { m.Draw(); }
                    catch (Exception e) { ModuleFault(m, e); }
                }
            }
            Routines.RunEndOfFramePhase();
            World.ProcessDeferredDestroys();
            SceneManager.ProcessPendingLoads();
            foreach (var m in moduleArray)
            {
                try { m.EndFrame(); }
                catch (Exception e) { ModuleFault(m, e); }
            }
        }
        finally
        {
            inFrame = false;
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    /// <summary>Runs one fixed step on its own (FixedUpdate, fixed-step routines, physics), for tests that step physics apart from frames.</summary>
    public void FixedStep()
    {
        bool was = inFrame;
        inFrame = true;
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            World.RunPendingStarts();
            FixedStepCore(Time.fixedDeltaTime);
            Time.deltaTime = Time.fixedDeltaTime;
        }
        finally
        {
            inFrame = was;
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private void FixedStepCore(float step)
    {
        Time.inFixedTimeStep = true;
        Time.deltaTime = step;
        Time.fixedTimeD += step;
        Time.fixedUnscaledTime += step;
        foreach (var b in World.fixedUpdateList.Snapshot())
            if (b.isOn && b.started) Safe(b, static x => x.FixedUpdate());
        Routines.RunFixedPhase();
        foreach (var m in moduleArray)
        {
            try { m.PhysicsStep(step); }
            catch (Exception e) { ModuleFault(m, e); }
        }
        Time.inFixedTimeStep = false;
    }

    /// <summary>Calls OnGUI on every behaviour that draws an overlay; the drawing backend calls this inside its draw pass.</summary>
    public void RunOnGUI()
    {
        foreach (var b in World.guiList.Snapshot())
            if (b.isOn && b.started) Safe(b, static x => x.OnGUI());
    }

    // A fault inside an engine service (a physics step fed a bad number, a draw that fails) must not end the game:
    // it is logged with its stack the first time it happens at that place, and the frame goes on.
    private void ModuleFault(IEngineModule module, Exception e)
    {
        var kind = (module.GetType(), e.GetType(), e.TargetSite?.ToString() ?? "");
        if (!reportedFaults.Add(kind)) return;
        Debug.LogError($"{module.GetType().Name} failed and is skipped for this step; later faults of this kind are not logged again.");
        Debug.LogException(e);
    }

    private static void Safe(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    public void Pause(bool paused)
    {
        foreach (var b in World.allOn.Snapshot().ToArray()) Safe(b, x => x.OnApplicationPause(paused));
        foreach (var m in moduleArray) m.ApplicationPause(paused);
        Application.RaiseFocus(!paused);
    }

    public void Focus(bool focused)
    {
        foreach (var b in World.allOn.Snapshot().ToArray()) Safe(b, x => x.OnApplicationFocus(focused));
        Application.RaiseFocus(focused);
    }

    /// <summary>Runs the quit hooks once; the windowed loop stops after the frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in World.allOn.Snapshot().ToArray()) Safe(b, static x => x.OnApplicationQuit());
        Application.RaiseQuitting();
        foreach (var m in moduleArray) m.ApplicationQuit();
    }
}
