using System.Numerics;
using System.Reflection;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.enemies;

/// <summary>
/// The hero's headless level with the game's boss template (and soldiers when asked), the enemy registry,
/// a camera and an arrows panel. The boss stands far from the hero; tests move the hero through its
/// detection areas by the areas' own contact handler, as the physics does.
/// </summary>
internal sealed class BossRig
{
    public BossRig(Vector3? bossAt = null, Action<BossEnemy>? setUp = null, int soldiers = 0, bool inPlay = true)
    {
        BossEnemy? boss = null;
        var placed = new List<SimpleEnemy>();
        Hero = new HeroRig(() =>
        {
            var systems = SceneObject.Create("Enemy Systems");
            Manager = systems.AddComponent<EnemiesManager>();
            systems.AddComponent<CollectManager>();
            SceneObject cam = SceneObject.Create("Main Camera");
            cam.Transform.Position = new Vector3(0f, 2f, -20f);
            cam.AddComponent<Camera>();
            SceneObject canvas = SceneObject.Create("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject panel = SceneObject.Create("Arrows Panel", canvas.Transform);
            var rect = panel.AddComponent<UIRect>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            panel.AddComponent<ArrowsPanel>();
            SceneObject clone = SceneObject.Clone(HeroRig.Library.FindTemplate("Enemies/Boss")!);
            clone.Transform.Position = bossAt ?? new Vector3(14f, 0f, 0f);
            boss = clone.GetComponent<BossEnemy>()!;
            setUp?.Invoke(boss);
            // After the boss, so they hear the level view after it.
            for (int i = 0; i < soldiers; i++)
            {
                SceneObject soldier = SceneObject.Clone(HeroRig.Library.FindTemplate("Enemies/Simple Enemy Sword")!);
                soldier.Transform.Position = new Vector3(-12f - 2.5f * i, 0f, 0f);
                placed.Add(soldier.GetComponent<SimpleEnemy>()!);
            }
        });
        Boss = boss!;
        Soldiers = placed;
        Attack = Boss.GetComponent<BossEnemyAttackBehaviour>()!;
        if (inPlay) Hero.Level.StartGameView();
        Frames(2);
    }

    public HeroRig Hero { get; }
    public EnemiesManager Manager { get; private set; } = null!;
    public BossEnemy Boss { get; }
    public BossEnemyAttackBehaviour Attack { get; }
    public IReadOnlyList<SimpleEnemy> Soldiers { get; }
    public Animator Animator => (Animator)Attack.Get("_animator")!;

    public void Frames(int n) => Hero.Frames(n);

    /// <summary>The hero's detection volume enters or leaves the boss's far or near area.</summary>
    public void Detect(bool near, bool enter)
    {
        var area = (EnemyDetectTrigger)Boss.Get(near ? "_enemyDetectTriggerNear" : "_enemyDetectTriggerFar")!;
        Collider detect = Hero.Hero.SceneObject.GetComponentsInChildren<PlayerDetectTrigger>(includeInactive: true)[0].GetComponent<Collider>()!;
        typeof(EnemyDetectTrigger).GetMethod("OnCollision", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(area, new object[] { detect, enter, area.Transform.Position });
    }

    public void Approach() { Detect(near: false, enter: true); Detect(near: true, enter: true); }

    public void Leave() { Detect(near: true, enter: false); Detect(near: false, enter: false); }

    public bool Looking => Boss.Get("_lookAtPlayerRoutine") is Ragblade.Engine.Routines.Routine r && r.IsRunning;

    /// <summary>Runs frames until the condition holds; the scaled game time then, or fails after <paramref name="max"/> frames.</summary>
    public float Until(Func<bool> condition, int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return Ragblade.Engine.Timing.Time.TimeSinceStart;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException("condition never held");
    }
}
