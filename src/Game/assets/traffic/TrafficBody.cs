namespace Kavrolo;

/// <summary>
/// What tells one kind of traffic car from another: its shape, wheels, paints, engine note and how fast it drives.
/// <see cref="TrafficCarBuilder"/> turns it into templates, one per paint. The car's origin is on the ground under
/// the middle of its length; z runs from the rear to the front.
/// </summary>
public sealed class TrafficBody
{
    public string name = "Traffic";
    /// <summary>Top speed on the road, km/h (each placement drives between 85 % of it and all of it).</summary>
    public float maximumSpeed = 90f;
    /// <summary>Cross-sections of the painted body from the rear to the front.</summary>
    public BodyStation[] bodyStations = [];
    /// <summary>Cross-sections of the glass from the rear to the front; a band a little proud of the body shows as windows.</summary>
    public BodyStation[] cabinStations = [];
    /// <summary>A load box behind the cab (lorries), from its lower rear corner to its upper front corner; none when empty.</summary>
    public Vector3 cargoMin, cargoMax;
    public Color cargoColor = new(0.9f, 0.9f, 0.88f);
    public float wheelRadius = 0.31f;
    public float wheelWidth = 0.22f;
    public float track = 1.5f;
    /// <summary>Where the axles are along the car.</summary>
    public float[] axles = [-1.25f, 1.25f];
    /// <summary>Height of the head and tail lamps; from the nose and tail shapes when zero.</summary>
    public float headLampHeight, tailLampHeight;
    public Vector3 headLampSize = new(0.3f, 0.11f, 0.07f);
    public Vector3 tailLampSize = new(0.26f, 0.12f, 0.07f);
    /// <summary>The paints this car comes in, by name from <see cref="TrafficPaints"/>.</summary>
    public string[] paints = [];
    /// <summary>Firing frequency of the engine loop, Hz: low and slow for big diesels.</summary>
    public float engineHz = 40f;
    /// <summary>A painted slab over the glass roof, as on a real car; off where the body is its own roof (the bus).</summary>
    public bool paintedRoof = true;
    /// <summary>Bumpers, grilles and the like, lofted like the body; pieces without a colour take the paint.</summary>
    public CarTrim[] trims = [];
    /// <summary>How much the car weighs on the road, only felt when something hits it.</summary>
    public float mass = 1500f;

    public bool HasCargo => cargoMax.Z > cargoMin.Z;

    /// <summary>The rear face of the car: the load box when there is one, else the body's first section.</summary>
    public (float z, float halfWidth, float lampHeight) Tail
    {
        get
        {
            if (HasCargo) return (cargoMin.Z, (cargoMax.X - cargoMin.X) * 0.5f, tailLampHeight > 0f ? tailLampHeight : cargoMin.Y + 0.3f);
            var s = bodyStations[0];
            return (s.z, s.halfWidth, tailLampHeight > 0f ? tailLampHeight : s.bottom + 0.72f * (s.top - s.bottom));
        }
    }

    /// <summary>The front face of the car: the body's last section.</summary>
    public (float z, float halfWidth, float lampHeight) Nose
    {
        get
        {
            var s = bodyStations[^1];
            return (s.z, s.halfWidth, headLampHeight > 0f ? headLampHeight : s.bottom + 0.68f * (s.top - s.bottom));
        }
    }
}
