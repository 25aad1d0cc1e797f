// The lower-case type name is the one the scenes and reports that use it know it by.
#pragma warning disable IDE1006
/// <summary>Advertising hooks of the phone build; there is no advertising here, so each does nothing.</summary>
public class test : Behaviour
{
    public void GetBanner() { }
    public void LoadBanner() { }
    public void LoadHide() { }
    public void LoadUnHide() { }
    public void DestroyBanner() { }
    public void Top() { }
    public void RightButton() { }
    public void ShowButton() { }
}
