using Ragblade.Engine.Scene;

/// <summary>
/// One callback of an editor-bound event: a public method of a component on a scene object, taking
/// nothing or one argument (the matching argument field is passed).
/// In content: {"Target": {"object": "Level Systems"}, "Component": "LevelController", "Method": "StartGameView"}.
/// </summary>
[Serializable]
public class EditorCall
{
    public SceneObject? Target;
    public string Component = "";
    public string Method = "";
    public float FloatArgument;
    public int IntArgument;
    public string StringArgument = "";
    public bool BoolArgument;
}
