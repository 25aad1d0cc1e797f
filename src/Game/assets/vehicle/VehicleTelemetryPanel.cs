/*
 * Builds a canvas object tree in code and stores each text label in a field of the VEX_Telemetry
 * component on its root. Build fixes the panel and its layout; Cell makes the labels. Small local
 * functions hand out cells down a column, each advancing a counter of its own, so the order of the
 * assignments is the order on screen. The labels start empty.
 */
namespace Kavrolo;

/// <summary>
/// The "VEX_Telemetry" template: the debug panel the scene manager puts up when the settings ask for telemetry.
/// Four wheel columns across the top, the car's figures and the player's and the vehicle's inputs below, in small
/// light type on dark glass in the upper left, clear of the dashboard.
/// </summary>
public static class VehicleTelemetryPanel
{
    public const string TemplateName = "VEX_Telemetry";

    private const int FontSize = 21;
    private const float Line = 27f, Column = 236f;

    public static GameObject Build()
    {
        var root = Templates.NewRoot(TemplateName);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 30;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        // Width and height weigh equally in the scale, so a 2560 by 1440 screen draws one layout
        // unit as 1.33 pixels.
        scaler.matchWidthOrHeight = 0.5f;
        var telemetry = root.AddComponent<VEX_Telemetry>();

        // The position is the panel's centre: half its size is added to a margin of 40 from the
        // left and 130 from the top.
        var panel = MenuKit.Box("Panel", root.transform, new Vector2(0f, 1f), new Vector2(40f + 480f, -130f - 300f), new Vector2(960f, 600f), VehicleDashboard.Panel);
        panel.raycastTarget = false;
        var p = panel.transform;
        VehicleDashboard.Label("Title", p, new Vector2(0f, 1f), new Vector2(130f, -26f), new Vector2(220f, 32f), "TELEMETRY", 24, VehicleDashboard.Amber, FontStyle.Bold, TextAnchor.MiddleLeft);

        telemetry.wheelInfos = new VEX_Telemetry.WheelInfo[VEX_Telemetry.ShownWheels];
        for (int w = 0; w < telemetry.wheelInfos.Length; w++)
        {
            float x = 24f + w * Column;
            int row = 0;
            // Each call takes the next row of this wheel's column, so reordering the initialisers
            // below reorders the rows.
            Text L() => Cell(p, x, 64f + row++ * Line);
            telemetry.wheelInfos[w] = new VEX_Telemetry.WheelInfo
            {
                wheelName = L(), RPM_Wheel = L(), Torque_Wheel = L(), Brake_Wheel = L(), Force_Wheel = L(),
                Angle_Wheel = L(), Sideways_Wheel = L(), Forward_Wheel = L(), GroundHit_Wheel = L(),
            };
            telemetry.wheelInfos[w].wheelName!.color = VehicleDashboard.Amber;
        }

        // Skips the nine wheel rows and a gap of 18: 64 + 243 + 18 = 325. A tenth wheel row would
        // need the 9 raised, or it would run into these figures.
        float top = 64f + 9 * Line + 18f;
        int a = 0, b = 0, c = 0;
        Text Car() => Cell(p, 24f, top + a++ * Line, 300f);
        Text Player() => Cell(p, 24f + 320f, top + b++ * Line, 300f);
        Text Vehicle() => Cell(p, 24f + 640f, top + c++ * Line, 300f);
        telemetry.physicalSpeed = Car();
        telemetry.wheelSpeed = Car();
        telemetry.engineRPM = Car();
        telemetry.gear = Car();
        telemetry.finalTorque = Car();
        telemetry.controllable = Car();
        telemetry.ABS = Car();
        telemetry.ESP = Car();
        telemetry.TCS = Car();
        telemetry.throttle_P = Player();
        telemetry.brake_P = Player();
        telemetry.steer_P = Player();
        telemetry.handbrake_P = Player();
        telemetry.clutch_P = Player();
        telemetry.throttle_V = Vehicle();
        telemetry.brake_V = Vehicle();
        telemetry.steer_V = Vehicle();
        telemetry.handbrake_V = Vehicle();
        telemetry.clutch_V = Vehicle();
        return root;
    }

    /// <summary>A one-line label <paramref name="down"/> units below the panel's top, <paramref name="x"/> from its left.</summary>
    private static Text Cell(Transform panel, float x, float down, float width = Column - 12f)
    {
        // Label is placed by its middle, so half the width is added to turn the left edge into a
        // centre.
        var label = VehicleDashboard.Label("Cell", panel, new Vector2(0f, 1f), new Vector2(x + width * 0.5f, -down), new Vector2(width, Line),
            "", FontSize, VehicleDashboard.Soft, align: TextAnchor.MiddleLeft);
        // Long text breaks at the cell's width instead of running into the next column.
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }
}
