// The lower-case type name is the one the scenes and reports that use it know it by.
#pragma warning disable IDE1006
/// <summary>A placeholder the sample scenes carry; it does nothing.</summary>
public class animator : Behaviour
{
    public override void Start() { }
    public override void Update() { }
}
