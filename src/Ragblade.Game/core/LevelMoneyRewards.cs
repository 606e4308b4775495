using Ragblade.Engine;
using Ragblade.Engine.Content;

/// <summary>The coins paid for winning a level, by level; levels past the end take the last entry.</summary>
public class LevelMoneyRewards : Asset, IValidatedAsset
{
    public int[] Rewards = Array.Empty<int>();

    public string? Validate(out string? field)
    {
        field = nameof(Rewards);
        if (Rewards == null || Rewards.Length == 0) return "the reward table needs at least one entry";
        for (int i = 0; i < Rewards.Length; i++)
            if (Rewards[i] < 0) { field = $"{nameof(Rewards)}[{i}]"; return $"a reward cannot be negative, got {Rewards[i]}"; }
        field = null;
        return null;
    }
}
