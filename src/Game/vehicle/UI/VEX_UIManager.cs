/// <summary>A stand-in: the package's dashboard canvas for the player's vehicle is not built yet; it shows nothing.</summary>
public class VEX_UIManager : VEX_UIComponent
{
}
