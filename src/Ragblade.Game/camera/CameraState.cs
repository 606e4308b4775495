/// <summary>The framing the camera rig gives its camera.</summary>
public enum CameraState
{
    Default = 0,
    Free = 1,
    MainMenu = 2,
    Finish = 3,
    Far = 4,
    Fly = 5,
}
