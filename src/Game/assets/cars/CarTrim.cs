namespace Kavrolo;

/// <summary>
/// An extra piece of a car's body, lofted through its own cross-sections: a grille, a bumper, a scoop, a wing, a bed
/// liner. Pieces without a colour take the body paint, so a repaint reaches them too.
/// </summary>
public readonly record struct CarTrim(string name, BodyStation[] stations, Color? color = null);
