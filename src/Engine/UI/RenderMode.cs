namespace Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Laid out in screen pixels like the overlay; the canvas keeps its camera for the game's own conversions.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>Placed in the world by its own transform; not drawn by the screen pass.</summary>
    WorldSpace = 2,
}
