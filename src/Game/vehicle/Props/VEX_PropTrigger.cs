/// <summary>Which car a collider belongs to, for the trigger props: the car controller on its object or a parent.</summary>
public static class VEX_PropTrigger
{
    /// <summary>The car of <paramref name="other"/>; none for a collider of no car, or for a trigger when <paramref name="solidOnly"/>.</summary>
    public static VEX_CarController? CarOf(Collider? other, bool solidOnly)
    {
        if (other == null || (solidOnly && other.isTrigger)) return null;
        return other.GetComponentInParent<VEX_CarController>();
    }
}
