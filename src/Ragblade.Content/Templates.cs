using Ragblade.Engine.Content;

namespace Ragblade.Content;

/// <summary>Code builders of templates whose layout is computed rather than listed in a file.</summary>
internal static class Templates
{
    public static void Register(ContentLibrary library)
    {
        _ = library;
    }
}
