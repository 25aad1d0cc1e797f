/// <summary>The controls screen's reset button: every listed binding goes back to its default.</summary>
public class VEX_UI_RebindInputReset : VEX_UIComponent
{
    public VEX_UI_RebindInput[] rebindInputs = [];

    public void OnClick()
    {
        foreach (var input in rebindInputs)
            if (input != null) input.ResetToDefault();
    }
}
