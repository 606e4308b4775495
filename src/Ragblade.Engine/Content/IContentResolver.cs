using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Content;

/// <summary>Finds what content references name: objects of the file being loaded, assets and templates.</summary>
public interface IContentResolver
{
    /// <summary>An object by its path from the file's roots ("Level/Spawn Point"); null when absent.</summary>
    SceneObject? FindObject(string path);

    /// <summary>An asset by name (settings files); null when absent.</summary>
    Asset? FindAsset(string name, Type expected);

    /// <summary>A template by name; null when absent.</summary>
    SceneObject? FindTemplate(string name);

    /// <summary>
    /// When including template <paramref name="name"/> now would include it inside itself, the chain of
    /// templates being built that leads back to it ("A → B → A"); else null.
    /// </summary>
    string? TemplateCycle(string name) => null;
}
