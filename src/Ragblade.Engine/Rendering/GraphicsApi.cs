namespace Ragblade.Engine.Rendering;

/// <summary>The graphics interface the window's context speaks, as the drawing backend reports it.</summary>
public enum GraphicsApi
{
    Unknown,
    OpenGl11,
    OpenGl21,
    OpenGl33,
    OpenGl43,
    OpenGlEs2,
    OpenGlEs3,
}
