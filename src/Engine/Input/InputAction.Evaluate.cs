/*
 * Reads an action's bindings each frame and turns the result into phase changes and callbacks.
 * ComputeValue picks the strongest binding, with ReadComposite and PartValue combining composite
 * parts, and Evaluate compares its magnitude with the press point and last frame's state. The
 * interaction kind, or else the action type, then decides when Perform, Cancel and Fire run. The
 * value, held flag and frame numbers are updated before callbacks, so handlers that query the
 * action see this frame's state.
 */
using System.Numerics;

namespace Engine;

public sealed partial class InputAction
{
    /// <summary>Runs once a frame for every enabled action, right after the devices are latched.</summary>
    internal void Evaluate(InputState s)
    {
        // Kept so the default branch can tell whether the value changed since the last evaluation.
        var previous = value;
        value = ComputeValue(s);
        float m = value.magnitude;
        var how = interaction ??= FindInteraction();
        float press = how.pressPoint;
        // Release lies below press so that a wavering analogue control does not flicker. With a
        // press point of 0.5, a trigger counts from 0.5 and lets go only under 0.375; at 0.45 it
        // keeps its state.
        float release = press * 0.75f;

        if (waitForRelease)
        {
            // Until the control is let go only the value is updated: no press, phase change or
            // callback happens, even in the frame that clears the flag.
            if (m < release) waitForRelease = false;
            return;
        }

        bool pressedNow = false, releasedNow = false;
        if (!held && m >= press)
        {
            held = pressedNow = true;
            pressedFrame = s.frame;
        }
        else if (held && m < release)
        {
            held = false;
            releasedNow = true;
            releasedFrame = s.frame;
        }

        switch (how.kind)
        {
            case InteractionKind.Hold:
                // A hold starts on press, performs once when the duration has passed, and cancels
                // on release. Released early, it cancels without performing.
                if (pressedNow)
                {
                    startTime = s.time;
                    Fire(InputActionPhase.Started, started, s.time);
                }
                // Requiring Started keeps this to one Perform per press, since Perform moves the
                // phase on. The small slack absorbs rounding in the time: with a duration of 0.4
                // and a press at 10.0, it fires in the first frame at about 10.4 or later.
                if (held && phase == InputActionPhase.Started && s.time - startTime >= how.duration - 1e-6)
                    Perform(s);
                if (releasedNow && phase is InputActionPhase.Started or InputActionPhase.Performed)
                    Cancel(s);
                break;
            case InteractionKind.Press:
                if (pressedNow)
                {
                    startTime = s.time;
                    Fire(InputActionPhase.Started, started, s.time);
                    // Behavior 0 performs on press and cancels on release, 1 performs on release
                    // only, and other values perform on both.
                    if (how.behavior != 1) Perform(s);
                }
                if (releasedNow)
                {
                    if (how.behavior == 0) Cancel(s);
                    else
                    {
                        Perform(s);
                        // This path fires no canceled event, so the phase is returned to Waiting
                        // here, ready for the next press.
                        phase = InputActionPhase.Waiting;
                    }
                }
                break;
            default:
                if (type == InputActionType.Button)
                {
                    if (pressedNow)
                    {
                        startTime = s.time;
                        Fire(InputActionPhase.Started, started, s.time);
                        Perform(s);
                    }
                    else if (releasedNow) Cancel(s);
                }
                else if (type == InputActionType.PassThrough)
                {
                    // Pass-through performs on every change, including the one back to zero, and
                    // has no started or canceled events.
                    if (value.v != previous.v) Perform(s);
                }
                else if (m > 0f)
                {
                    // A value action ignores the press point: anything above zero starts it,
                    // further changes perform again, and a return to zero cancels it. A steady
                    // non-zero value fires nothing.
                    if (phase == InputActionPhase.Waiting)
                    {
                        startTime = s.time;
                        Fire(InputActionPhase.Started, started, s.time);
                        Perform(s);
                    }
                    else if (value.v != previous.v) Perform(s);
                }
                else if (phase is InputActionPhase.Started or InputActionPhase.Performed) Cancel(s);
                break;
        }
    }

    private void Perform(InputState s)
    {
        performedFrame = s.frame;
        Fire(InputActionPhase.Performed, performed, s.time);
    }

    private void Cancel(InputState s)
    {
        Fire(InputActionPhase.Canceled, canceled, s.time);
        // The check matters because a handler may have disabled the action; its Disabled phase
        // must not be overwritten with Waiting.
        if (phase == InputActionPhase.Canceled) phase = InputActionPhase.Waiting;
    }

    private void Fire(InputActionPhase newPhase, Action<CallbackContext>? handlers, double time)
    {
        // A callback may have turned the action off; what was still to come this frame no longer happens.
        if (!enabled) return;
        phase = newPhase;
        if (handlers is null) return;
        var context = new CallbackContext(this, newPhase, time, startTime);
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // run. The list is fixed at this point, so subscribing or unsubscribing inside a handler
        // affects only later events.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<CallbackContext>)d)(context); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private Interaction FindInteraction()
    {
        // One interaction serves the whole action: its own text wins, then the first binding
        // outside a composite that has any. The caller caches the result until a binding is added
        // or changed.
        if (!string.IsNullOrWhiteSpace(interactions)) return Interaction.Parse(interactions);
        foreach (var b in bindingList)
            if (!b.isPartOfComposite && !string.IsNullOrWhiteSpace(b.effectiveInteractions))
                return Interaction.Parse(b.effectiveInteractions);
        return Interaction.Default;
    }

    /// <summary>The most actuated binding wins; at rest the first binding's (zero) value stands.</summary>
    private InputValue ComputeValue(InputState s)
    {
        InputValue best = default;
        bool any = false;
        for (int i = 0; i < bindingList.Count; i++)
        {
            var b = bindingList[i];
            if (b.isPartOfComposite) continue;
            var v = b.isComposite ? ReadComposite(s, i) : s.Read(b.ResolvedPath);
            // Binding processors run before the comparison, so scaling a binding also changes its
            // chance of winning.
            v = Processors.Apply(b.ResolvedProcessors, v);
            // The first binding is taken even at zero, which gives the resting value its number of
            // components. The strict comparison leaves ties with the earlier binding.
            if (!any || v.magnitude > best.magnitude)
            {
                best = v;
                any = true;
            }
        }
        if (!any) best = ZeroValue();
        // Parsed once and kept, as the action's processor text cannot change. These processors act
        // on the winner only.
        actionProcessors ??= Processors.Parse(processors);
        return Processors.Apply(actionProcessors, best);
    }

    /// <summary>
    /// Any composite that is not an axis counts as two components, matching the zero vector
    /// ReadComposite returns for an unknown name.
    /// </summary>
    private static int CompositeDims(InputBinding composite)
        => IsAxisComposite(composite.ResolvedComposite.name) ? 1 : 2;

    private static bool IsAxisComposite(string kind)
        => kind.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) || kind.Equals("Axis", StringComparison.OrdinalIgnoreCase);

    private static bool IsVectorComposite(string kind)
        => kind.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || kind.Equals("Dpad", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// "2DVector" (alias "Dpad"): parts up, down, left, right; mode 0 (default) reads them as buttons and normalises
    /// the result, so a diagonal is no faster than straight; mode 1 as buttons without normalising; mode 2 as analogue
    /// values. "1DAxis" (alias "Axis"): parts negative and positive between minValue and maxValue; when both are held
    /// the whichSideWins parameter decides (0 neither, 1 positive, 2 negative).
    /// </summary>
    private InputValue ReadComposite(InputState s, int compositeIndex)
    {
        var composite = bindingList[compositeIndex].ResolvedComposite;
        if (IsAxisComposite(composite.name))
        {
            float neg = PartValue(s, compositeIndex, "negative", false);
            float pos = PartValue(s, compositeIndex, "positive", false);
            float min = composite.GetFloat("minValue", -1f), max = composite.GetFloat("maxValue", 1f);
            // The axis rests at the midpoint and each part moves it toward its own end. With
            // minValue 0 and maxValue 1 it rests at 0.5; positive at 0.5 gives 0.75 and negative
            // at 0.5 gives 0.25.
            float mid = (min + max) * 0.5f;
            int wins = (int)composite.GetFloat("whichSideWins", 0f);
            if (pos > 0f && neg > 0f)
            {
                if (wins == 1) neg = 0f;
                else if (wins == 2) pos = 0f;
                else return new InputValue(mid);
            }
            if (pos > 0f) return new InputValue(mid + (max - mid) * pos);
            if (neg > 0f) return new InputValue(mid + (min - mid) * neg);
            return new InputValue(mid);
        }
        if (!IsVectorComposite(composite.name))
        {
            if (!reportedComposite)
            {
                reportedComposite = true;
                Debug.LogWarning($"Input: {this} uses the unknown composite '{composite.name}'; it reads nothing.");
            }
            return new InputValue(Vector2.Zero);
        }
        int mode = (int)composite.GetFloat("mode", 0f);
        bool digital = mode != 2;
        // Opposite parts cancel out: left and right together give x = 0.
        var v = new Vector2(
            PartValue(s, compositeIndex, "right", digital) - PartValue(s, compositeIndex, "left", digital),
            PartValue(s, compositeIndex, "up", digital) - PartValue(s, compositeIndex, "down", digital));
        // Up and right give (1, 1), normalised to about (0.71, 0.71). The length check avoids
        // dividing by zero when nothing is pressed.
        if (mode == 0 && v.LengthSquared() > 1e-10f) v = Vector2.Normalize(v);
        return new InputValue(v);
    }

    /// <summary>The strongest part of that name after the composite (a part may be bound more than once).</summary>
    private float PartValue(InputState s, int compositeIndex, string partName, bool asButton)
    {
        float best = 0f;
        // The scan stops at the first binding that is not a part, so a composite's parts must
        // directly follow it in the list.
        for (int i = compositeIndex + 1; i < bindingList.Count && bindingList[i].isPartOfComposite; i++)
        {
            var part = bindingList[i];
            if (!string.Equals(part.name, partName, StringComparison.OrdinalIgnoreCase)) continue;
            var v = Processors.Apply(part.ResolvedProcessors, s.Read(part.ResolvedPath));
            // Taking the magnitude drops the sign, so a control reading -0.8 counts as 0.8.
            best = MathF.Max(best, v.magnitude);
        }
        // The global press point applies here, not the one from the action's interaction.
        if (asButton) return best >= InputSystem.pressPoint ? 1f : 0f;
        return MathF.Min(best, 1f);
    }
}
