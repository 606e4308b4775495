using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.units;

public class UnitTests
{
    private sealed class Dummy : Unit
    {
    }

    /// <summary>A unit of <paramref name="maxHealth"/> whose three events write one log in order.</summary>
    private static (Dummy Unit, List<string> Log) Make(float maxHealth)
    {
        _ = new TestWorld();
        var unit = SceneObject.Create("Dummy").AddComponent<Dummy>();
        unit.Set("_maxHealth", maxHealth);
        // Creation ran when the component was added; health is taken from the field there.
        unit = SceneObject.Clone(unit);
        var log = new List<string>();
        unit.HealthChanged += h => log.Add($"health {h}");
        unit.ReceivedDamage += d => log.Add($"damage {d}");
        unit.Died += u => log.Add(u == unit ? "died" : "died: wrong unit");
        return (unit, log);
    }

    [Theory]
    // max, damages in turn, health after the last, the events in order
    [InlineData(3f, new[] { 1f }, 2f, "health 2|damage 1")]
    [InlineData(3f, new[] { 5f }, 0f, "health 0|damage 5|died")]
    [InlineData(3f, new[] { 1f, -4f }, 3f, "health 2|damage 1|health 3")]
    [InlineData(3f, new[] { -1f }, 3f, "health 3")]
    [InlineData(3f, new[] { 0f }, 3f, "health 3")]
    [InlineData(0f, new[] { 0f }, 0f, "health 0|died")]
    [InlineData(2f, new[] { 2f, 1f, -5f, 0f }, 0f, "health 0|damage 2|died")]
    // Not a number is refused: nothing is raised and the health stays a number.
    [InlineData(3f, new[] { float.NaN, 1f }, 2f, "health 2|damage 1")]
    public void Health_rule_clamps_reports_and_dies_once(float max, float[] damages, float health, string events)
    {
        (Dummy unit, List<string> log) = Make(max);
        Assert.True(unit.IsAlive);
        Assert.Equal(max, unit.CurrentHealth);
        foreach (float d in damages) unit.GetDamage(d);
        Assert.Equal(health, unit.CurrentHealth);
        Assert.Equal(events, string.Join("|", log));
        Assert.Equal(events.Contains("died"), !unit.IsAlive);
    }

    [Fact]
    public void Killing_flag_plain_hits_and_blows_with_a_source()
    {
        (Dummy unit, List<string> log) = Make(2f);
        bool killed = true;
        unit.GetDamage(1f, ref killed);
        Assert.False(killed);

        // A blow with a source belongs to the bones: sent to the unit itself it changes nothing.
        unit.GetDamage(5f, SceneObject.Create("Sword").Transform);
        Assert.Equal(1f, unit.CurrentHealth);
        Assert.Equal("health 1|damage 1", string.Join("|", log));

        Assert.True(unit.GetLineDamage(1f));
        Assert.False(unit.GetLineDamage(1f));
        killed = false;
        unit.GetDamage(1f, ref killed);
        Assert.False(killed); // a dead unit leaves the flag alone
        killed = true;
        unit.GetDamage(1f, ref killed);
        Assert.True(killed);
        Assert.Equal("health 1|damage 1|health 0|damage 1|died", string.Join("|", log));
    }

    [Fact]
    public void Kill_without_a_blow_dies_once_without_a_damage_report()
    {
        (Dummy unit, List<string> log) = Make(4f);
        unit.Kill();
        unit.Kill();
        unit.GetDamage(-2f);
        Assert.False(unit.IsAlive);
        Assert.Equal(0f, unit.CurrentHealth);
        Assert.Equal("health 0|died", string.Join("|", log));
    }
}
