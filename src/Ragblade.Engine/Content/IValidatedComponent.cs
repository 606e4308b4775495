namespace Ragblade.Engine.Content;

/// <summary>A component that checks its own values once content has set them; returns a problem and the field it concerns, or null.</summary>
public interface IValidatedComponent
{
    string? Validate(out string? field);
}
