using System.Numerics;

namespace Engine;

/// <summary>Base of every collider (members only; shapes and the simulation are wired up by the physics layer).</summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;
    public bool isTrigger { get; set; }
    public PhysicsMaterial? sharedMaterial { get; set; }
    public PhysicsMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }
    public int excludeLayers { get; set; }
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(true);
    public virtual Bounds bounds => new(transform.position, Vector3.Zero);

    public Vector3 ClosestPoint(Vector3 position) => bounds.ClosestPoint(position);
}
