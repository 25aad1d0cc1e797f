/// <summary>A placeholder the sample scenes carry; it does nothing.</summary>
public class animator : Behaviour
{
    public override void Start() { }
    public override void Update() { }
}
