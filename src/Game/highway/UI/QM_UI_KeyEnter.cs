/// <summary>Presses its button when the named input button ("Submit": return, the pad's south button) goes down.</summary>
public class QM_UI_KeyEnter : Behaviour
{
    public string inputName = "Submit";
    public Button? button;

    public override void Start() => button ??= GetComponent<Button>();

    public override void Update()
    {
        if (button != null && button && Input.GetButtonDown(inputName)) button.onClick.Invoke();
    }
}
