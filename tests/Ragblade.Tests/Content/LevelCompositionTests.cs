/*
 * Reads the level files as raw JSON and fails if two of them hold the same component with the same
 * field values. Collect walks an object and its children and turns each component or override into
 * one string, with Canonical making equal values read alike. The test then compares those strings
 * from level to level.
 */
using System.Text.Json;
using Ragblade.Content;
using Ragblade.Engine.Content;

namespace Ragblade.Tests.Content;

public class LevelCompositionTests
{
    /// <summary>
    /// What every level repeats lives in templates: a component written out with its fields (or an
    /// override of one) in two level files is a copy that the next change would have to make twice.
    /// </summary>
    [Fact]
    public void No_component_with_its_fields_is_copied_between_level_files()
    {
        ContentLibrary library = GameContent.OpenLibrary();
        IReadOnlyList<string> scenes = library.ReadBuildList();
        // Maps a component's text to the first level that holds it; a copy in a third level is
        // reported against that first one too.
        var seen = new Dictionary<string, string>();
        var copies = new List<string>();
        // The first entry of the build list is the boot scene, which is not a level.
        foreach (string scene in scenes.Skip(1))
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(library.Root, "Scenes", scene + ".json")),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A set for each level, so a component repeated within one file counts once and is not
            // reported as a copy.
            var mine = new HashSet<string>();
            foreach (JsonElement obj in doc.RootElement.GetProperty("objects").EnumerateArray()) Collect(obj, "", mine);
            foreach (string component in mine)
            {
                if (seen.TryGetValue(component, out string? first)) copies.Add($"{component} in {first} and {scene}");
                else seen[component] = scene;
            }
        }
        // Guards against an empty pass: if the files changed shape and nothing were collected,
        // there would be no copies either.
        Assert.True(seen.Count > 20, "the level files were not read");
        Assert.Empty(copies);
    }

    private static void Collect(JsonElement obj, string parent, HashSet<string> found)
    {
        // A component without fields is left out, as it holds no values to keep in step.
        if (obj.TryGetProperty("components", out JsonElement components))
            foreach (JsonElement c in components.EnumerateArray())
                if (c.TryGetProperty("fields", out JsonElement fields) && fields.EnumerateObject().Any())
                    found.Add(c.GetProperty("type").GetString() + " " + Canonical(fields));
        // Overrides are nested by target object, then component. The target is not part of the
        // text, so the same values set on differently named objects still count as a copy, and
        // they also match a component written out in full.
        if (obj.TryGetProperty("overrides", out JsonElement overrides))
            foreach (JsonProperty target in overrides.EnumerateObject())
                foreach (JsonProperty component in target.Value.EnumerateObject())
                    found.Add(component.Name + " " + Canonical(component.Value));
        if (obj.TryGetProperty("children", out JsonElement children))
            foreach (JsonElement child in children.EnumerateArray()) Collect(child, parent, found);
    }

    /// <summary>
    /// Sorts the keys and writes numbers through double, so order and notation make no difference:
    /// {"b": 1.0, "a": 2} and {"a": 2, "b": 1} both become {a:2,b:1}. Arrays keep their order,
    /// because there it carries meaning.
    /// </summary>
    private static string Canonical(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", json.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal).Select(p => p.Name + ":" + Canonical(p.Value))) + "}",
        JsonValueKind.Array => "[" + string.Join(",", json.EnumerateArray().Select(Canonical)) + "]",
        JsonValueKind.Number => json.GetDouble().ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => json.GetRawText(),
    };
}
