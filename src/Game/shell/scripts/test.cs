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
