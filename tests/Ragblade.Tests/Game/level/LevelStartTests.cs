using GameController;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.level;

/// <summary>
/// Every level of the build list gives a player who has just tapped to play time to read the screen: a hero
/// who stands where he starts is neither struck nor hurt for twenty seconds, in the real level. No enemy
/// stands (or walks) near enough to notice him there; the fight begins with his first fling.
/// </summary>
public class LevelStartTests
{
    /// <summary>How long a hero who does nothing is left alone.</summary>
    private const float SafeSeconds = 20f;

    public static TheoryData<int> Levels() => CampaignLevels.All();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_hero_who_stands_at_the_start_is_not_struck_in_the_first_seconds(int level)
    {
        using var run = new GameRun().StartLevelAlone(level);
        run.Frames(30);
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        List<AttackBehaviour> attackers = run.Runtime.Scenes.ActiveScene.RootObjects
            .SelectMany(root => root.GetComponentsInChildren<AttackBehaviour>()).ToList();
        Assert.True(attackers.Count > 0, $"level {level} has no enemy that strikes");
        LevelController.Instance!.StartGameView();

        var faults = new List<string>();
        for (int frame = 0; frame < SafeSeconds * 60f; frame++)
        {
            run.Frames(1);
            foreach (AttackBehaviour attacker in attackers)
                if (!attacker.IsDestroyed && attacker.IsAttacking) faults.Add($"{attacker.Name} strikes at {frame / 60f:0.00} s");
            if (hero.CurrentHealth < hero.MaxHealth) faults.Add($"the hero is hurt ({hero.CurrentHealth} of {hero.MaxHealth}) at {frame / 60f:0.00} s");
            if (faults.Count > 0) break;
        }
        Assert.True(faults.Count == 0, $"level {level}: " + string.Join("; ", faults));
    }
}
