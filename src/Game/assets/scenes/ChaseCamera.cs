namespace Kavrolo;

/// <summary>
/// A camera that rides behind and above the player's car and looks a little ahead of it. It swings round with the
/// car's heading at a finite rate, so turns and bumps read as motion instead of a locked picture.
/// </summary>
public class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 6.5f;
    public float height = 2.1f;
    public float lookHeight = 0.9f;
    public float lookAhead = 2f;
    /// <summary>How fast the camera catches up with the car's heading, per second.</summary>
    public float headingRate = 3.5f;
    /// <summary>How fast the camera's position catches up with where it should be, per second.</summary>
    public float positionRate = 10f;

    private Vector3 heading = Vector3.UnitZ;
    private bool placed;

    /// <summary>Puts the camera straight where it belongs behind the target, with no catching up.</summary>
    public void Snap()
    {
        if (target == null) return;
        heading = Flat(target.forward, heading);
        Place(1f, 1f);
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.deltaTime;
        if (!placed)
        {
            Snap();
            placed = true;
            return;
        }
        Place(1f - MathF.Exp(-headingRate * dt), 1f - MathF.Exp(-positionRate * dt));
    }

    private void Place(float headingBlend, float positionBlend)
    {
        var t = target!;
        var wanted = Flat(t.forward, heading);
        heading = Flat(Vector3.Lerp(heading, wanted, headingBlend), wanted);
        var goal = t.position - heading * distance + Vector3.UnitY * height;
        transform.position = Vector3.Lerp(transform.position, goal, positionBlend);
        transform.LookAt(t.position + Vector3.UnitY * lookHeight + heading * lookAhead);
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }
}
