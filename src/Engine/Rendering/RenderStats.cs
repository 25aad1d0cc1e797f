namespace Engine;

/// <summary>What the last drawn frame cost, for probes and the debug overlay.</summary>
public static class RenderStats
{
    public static int drawCalls { get; internal set; }
    public static int renderersDrawn { get; internal set; }
    public static int camerasDrawn { get; internal set; }
    public static long framesDrawn { get; internal set; }

    /// <summary>Meshes that hold buffers on the graphics card after the last drawn frame.</summary>
    public static int gpuMeshes { get; internal set; }

    /// <summary>Milliseconds the draw pass spent on the CPU (culling, sorting, issuing draws) last frame.</summary>
    public static double drawPassMs { get; internal set; }
}
