/// <summary>The common health bar under its own name, for bars placed by hand in a level.</summary>
public class StaticHPBar : HPBar
{
}
