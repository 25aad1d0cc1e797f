namespace Engine;

/// <summary>Base of every collider. The physics layer fills in the shapes and the simulation.</summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;
    public bool isTrigger { get; set; }
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(true);
}
