/// <summary>The package's dashboard canvas for the player's vehicle.</summary>
public class VEX_UIManager : VEX_UIComponent
{
}
