using System.Numerics;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.enemies;

/// <summary>
/// The hero's headless level with the enemy registry, the coin accounting and the game's own enemy
/// templates cloned where asked. Real physics, as in <see cref="HeroRig"/>.
/// </summary>
internal sealed class EnemyRig
{
    public EnemyRig(Vector3[] enemies, Vector3 spawn = default, string template = EnemyBuilder.SoldierName,
        Action<SimpleEnemy>? setUp = null, Action? build = null, bool inPlay = true)
    {
        var placed = new List<SimpleEnemy>();
        Hero = new HeroRig(() =>
        {
            var systems = SceneObject.Create("Enemy Systems");
            Manager = systems.AddComponent<EnemiesManager>();
            systems.AddComponent<CollectManager>();
            SceneObject original = HeroRig.Library.FindTemplate(template)!;
            for (int i = 0; i < enemies.Length; i++)
            {
                SceneObject clone = SceneObject.Clone(original);
                clone.Name = template + " " + (i + 1);
                clone.Transform.Position = enemies[i];
                SimpleEnemy enemy = clone.GetComponent<SimpleEnemy>()!;
                setUp?.Invoke(enemy);
                placed.Add(enemy);
            }
            build?.Invoke();
        }, spawn);
        Enemies = placed;
        // In play, as after the first touch: enemies fight only once the level view is up.
        if (inPlay) Hero.Level.StartGameView();
    }

    public HeroRig Hero { get; }
    public EnemiesManager Manager { get; private set; } = null!;
    public IReadOnlyList<SimpleEnemy> Enemies { get; }

    public void Frames(int n) => Hero.Frames(n);

    /// <summary>Press, then release at <paramref name="target"/>: one fling.</summary>
    public void Fling(Vector3 target)
    {
        Hero.Press();
        Hero.Release(target);
    }

    /// <summary>The object of that name anywhere under the unit, active or not.</summary>
    public static Transform Child(Unit unit, string name) => Find(unit.Transform, name) ?? throw new ArgumentException(name);

    private static Transform? Find(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (Transform child in t.Children)
            if (Find(child, name) is Transform found) return found;
        return null;
    }
}
