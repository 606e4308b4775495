/*
 * Fills a content library with code-built templates: the sword pictures and two humanoids are
 * registered first, then the hero and enemy builders add theirs to the same library.
 */
using Ragblade.Content.Bodies;
using Ragblade.Engine.Content;

namespace Ragblade.Content;

/// <summary>Code builders of templates whose layout is computed rather than listed in a file.</summary>
internal static class Templates
{
    public const string HumanoidHero = "Humanoid Hero";
    public const string HumanoidEnemy = "Humanoid Enemy";

    public static void Register(ContentLibrary library)
    {
        SwordPictures.Register(library);
        RegisterHumanoid(library, HumanoidHero, HumanoidLook.Hero);
        RegisterHumanoid(library, HumanoidEnemy, HumanoidLook.Enemy);
        HeroBuilder.Register(library);
        EnemyBuilder.Register(library);
    }

    private static void RegisterHumanoid(ContentLibrary library, string name, HumanoidLook look)
    {
        HumanoidCuts.Register(library, name, look);
        // The cuts above are registered at once, but Build runs only when the library invokes this
        // lambda.
        library.RegisterTemplateBuilder(name, lib => HumanoidBuilder.Build(lib, name, look));
    }
}
