using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

/// <summary>The screen-covering panel that holds every off-screen arrow and bounds where they may stand.</summary>
public class ArrowsPanel : Component
{
    public static ArrowsPanel? Instance { get; private set; }

    /// <summary>The panel's own rectangle.</summary>
    public static new UIRect? Transform { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Transform = GetComponent<UIRect>();
    }
}
