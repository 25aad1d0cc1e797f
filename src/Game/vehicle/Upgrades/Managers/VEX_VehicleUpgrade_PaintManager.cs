/// <summary>Body paint: recolours every painter (and a fitted spoiler) and keeps the colour in the loadout.</summary>
public class VEX_VehicleUpgrade_PaintManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    public VEX_VehicleUpgrade_Paint?[]? paints = [];
    public Color color = new(1f, 1f, 1f, 1f);
    /// <summary>The built colour of each painter's material, captured at every initialisation.</summary>
    public List<Color> defaultColors = new();

    /// <summary>Two colours count as one when they differ by next to nothing.</summary>
    public static bool IsUnpainted(Color c)
    {
        var u = VEX_CustomizationLoadout.Unpainted;
        float dr = c.r - u.r, dg = c.g - u.g, db = c.b - u.b, da = c.a - u.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public void Initialize()
    {
        if (paints == null || paints.Length == 0) return;
        var loadout = Loadout;
        if (loadout == null) return;
        color = loadout.paint;
        if (IsUnpainted(color)) Restore();
        else Paint(color);
        defaultColors.Clear();
        foreach (var painter in paints)
            if (painter != null && painter.paintMaterial != null) defaultColors.Add(painter.paintMaterial.GetColor(painter.id));
    }

    public void Paint(Color newColor)
    {
        if (!PaintWithoutSaveCore(newColor)) return;
        RefreshAndSave();
    }

    public void PaintWithoutSave(Color newColor) => PaintWithoutSaveCore(newColor);

    private bool PaintWithoutSaveCore(Color newColor)
    {
        if (paints == null || paints.Length == 0) return false;
        color = newColor;
        foreach (var painter in paints)
            if (painter != null) painter.UpdatePaint(color);
        var car = CarController;
        if (car != null && car.Customizer is { } customizer && customizer.SpoilerManager is { } spoilers && !IsUnpainted(newColor))
            spoilers.Paint(newColor);
        return true;
    }

    /// <summary>Back to the colours as built; the colour field follows the loadout.</summary>
    public void Restore()
    {
        var loadout = Loadout;
        if (loadout != null) color = loadout.paint;
        if (paints == null) return;
        for (int i = 0; i < defaultColors.Count && i < paints.Length; i++)
            if (paints[i] is { } painter) painter.UpdatePaint(defaultColors[i]);
    }

    /// <summary>Takes every painter on this object and below.</summary>
    public void GetAllPainters() => paints = GetComponentsInChildren<VEX_VehicleUpgrade_Paint>(true);
}
