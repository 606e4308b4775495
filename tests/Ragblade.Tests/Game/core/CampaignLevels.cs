using Ragblade.Content;

namespace Ragblade.Tests.Game.core;

/// <summary>Every level number of the campaign's build list (its scenes after Boot), as test cases.</summary>
internal static class CampaignLevels
{
    public static TheoryData<int> All()
    {
        var levels = new TheoryData<int>();
        int count = GameContent.OpenLibrary().ReadBuildList().Count;
        for (int level = 1; level < count; level++) levels.Add(level);
        return levels;
    }
}
