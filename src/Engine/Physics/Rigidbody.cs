namespace Engine;

/// <summary>A simulated body. The physics layer fills in the simulation.</summary>
public class Rigidbody : Component
{
}
