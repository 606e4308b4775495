namespace Ragblade.Engine.Interface;

/// <summary>An image filling its element's rectangle: a sprite (or plain colour) tinted by its colour, optionally filled in part.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;

    private float _fillAmount = 1f;

    /// <summary>Part drawn of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
    }
}
