/// <summary>The base of the game's buttons: it owns a click event and runs it through its pressable button.</summary>
public class ClickedButton : InterfaceElement
{
    protected CustomButton? _customButton;
    protected EditorEvent _clickEvent = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        _customButton = GetComponent<CustomButton>();
    }
}
