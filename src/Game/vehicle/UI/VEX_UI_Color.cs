/// <summary>A paint button: paints the active car in one of nine colours.</summary>
public class VEX_UI_Color : VEX_UI_CustomizerWidget
{
    public enum PickedColor
    {
        Orange, Red, Green, Blue, Black, White, Cyan, Magenta, Pink,
    }

    public PickedColor _pickedColor;

    public static Color ColorOf(PickedColor picked) => picked switch
    {
        // Orange is authored with an alpha of 1.5; the paint keeps it as it is.
        PickedColor.Orange => new Color(1f, 0.5f, 0f, 1.5f),
        PickedColor.Red => new Color(1f, 0f, 0f, 1f),
        PickedColor.Green => new Color(0f, 1f, 0f, 1f),
        PickedColor.Blue => new Color(0f, 0f, 1f, 1f),
        PickedColor.Black => new Color(0f, 0f, 0f, 1f),
        PickedColor.White => new Color(1f, 1f, 1f, 1f),
        PickedColor.Cyan => new Color(0f, 1f, 1f, 1f),
        PickedColor.Magenta => new Color(1f, 0f, 1f, 1f),
        _ => new Color(1f, 0f, 0.5f, 1f),
    };

    public void OnClick() => ActiveCustomizer?.PaintManager?.Paint(ColorOf(_pickedColor));
}
