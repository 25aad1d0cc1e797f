using System.Numerics;

namespace Engine;

/// <summary>One contact point of a collision.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>What a collision hook receives: the other side, the contacts and the impulse of the step.</summary>
/// <remarks>
/// The collision handed to OnCollisionEnter is the receiver's to keep. The one handed to OnCollisionStay and
/// OnCollisionExit is the touching pair's own record, filled again at every step (and for another pair once this one
/// has ended): keep what you need from it (a contact, the impulse), not the object itself.
/// </remarks>
public class Collision
{
    public Collider collider = null!;
    public Rigidbody? rigidbody;
    public Vector3 relativeVelocity;
    /// <summary>Summed contact impulse of the step, in N·s.</summary>
    public Vector3 impulse;
    public ContactPoint[] contacts = [];

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, contacts.Length);
        Array.Copy(contacts, buffer, n);
        return n;
    }
}
