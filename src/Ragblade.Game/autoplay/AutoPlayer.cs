using System.Numerics;
using GameController;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Game.Autoplay;

/// <summary>How an autoplayed level ended.</summary>
public enum AutoplayOutcome
{
    Playing,
    Won,
    Lost,
    /// <summary>The fling budget (or the time limit) ran out with the level neither won nor lost.</summary>
    OutOfFlings,
}

/// <summary>
/// A player that plays the current level through the pointer alone: it presses the screen, drags and
/// releases as a player's mouse does, feeding the runtime's input each frame from the host's input hook.
/// It looks at the level as a player sees it (where the hero, the enemies, the finish gate and the deadly
/// areas are) and never moves the hero itself. Each fling goes at the nearest living enemy, or at the gate
/// once none is left; a fling whose path or landing would meet a deadly area is swapped for the safe aim
/// that gets nearest the goal. It flings again once the hero has landed and got up, or hangs from a stuck sword.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>The most flings a level may take; a level the bot cannot win within it is reported as such.</summary>
    public const int FlingBudget = 40;

    /// <summary>The longest a level may take (10 minutes of play at 60 frames a second).</summary>
    public const int FrameBudget = 60 * 60 * 10;

    private const int SettleFrames = 60;
    private const int ReadyFrames = 12;
    private const int GiveUpWaitingFrames = 360;
    private const float TorsoHeight = 1.1f;
    private const float Overshoot = 1.2f;
    private const float HazardMargin = 1.2f;
    private const float BlockedPenalty = 6f;
    /// <summary>How far a limp hero may tumble on after landing, in half units.</summary>
    private const int TumbleSteps = 8;

    private readonly Runtime _runtime;
    private readonly List<Enemy> _enemies = new();
    private readonly List<Hazard> _hazards = new();
    private readonly List<Collider> _colliders = new();
    private LevelController? _level;
    private int _solid;
    private int _frame;
    private int _phaseFrame;
    private int _readyFor;
    private Phase _phase = Phase.Settling;
    private Vector2 _press;
    private Vector2 _drag;

    public AutoPlayer(Runtime runtime) => _runtime = runtime;

    /// <summary>Where each fling is written down ("fling N: from ... to ... (goal)"); null writes nothing.</summary>
    public TextWriter? Trace { get; set; }

    public AutoplayOutcome Outcome { get; private set; }
    public int Flings { get; private set; }

    /// <summary>Plays through <paramref name="host"/>'s input hook from its next frame on.</summary>
    public void Attach(Host host) => host.InputRead += _ => Feed(_runtime.Input);

    /// <summary>Runs <paramref name="host"/> until the level is won, lost, or the budgets run out.</summary>
    public AutoplayOutcome Play(Host host)
    {
        Attach(host);
        while (Outcome == AutoplayOutcome.Playing && !host.IsQuitting) host.RunFrame();
        return Outcome;
    }

    /// <summary>This frame's pointer events, given after the window's input and before the runtime's update.</summary>
    public void Feed(InputState input)
    {
        if (Outcome != AutoplayOutcome.Playing) return;
        _frame++;
        WatchLevel();
        if (Outcome != AutoplayOutcome.Playing) return;
        if (_frame > FrameBudget)
        {
            Outcome = AutoplayOutcome.OutOfFlings;
            return;
        }
        PlayerCharacter? hero = GeneralObjects.Instance?.PlayerCharacter;
        InputPanel? panel = InputPanel.Instance;
        if (hero == null || hero.IsDestroyed || panel == null || _level == null) return;
        _phaseFrame++;
        switch (_phase)
        {
            case Phase.Settling:
                if (_phaseFrame >= SettleFrames && panel.WorldPerPixel.X > 0f) Enter(Phase.Waiting);
                break;
            case Phase.Waiting:
                _readyFor = IsReady(hero) ? _readyFor + 1 : 0;
                if (_readyFor < ReadyFrames && _phaseFrame < GiveUpWaitingFrames) break;
                if (Flings >= FlingBudget)
                {
                    Outcome = AutoplayOutcome.OutOfFlings;
                    return;
                }
                Vector3 aim = ChooseAim(hero);
                Vector2 perPixel = panel.WorldPerPixel;
                _drag = new Vector2(aim.X / perPixel.X, aim.Y / perPixel.Y);
                _press = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
                input.MovePointer(_press);
                input.PressPointer(_press);
                Enter(Phase.Dragging);
                break;
            case Phase.Dragging:
                // Two moves, then the release: the panel measures the drag on each frame it is held.
                input.MovePointer(_press + _drag * MathF.Min(1f, _phaseFrame / 2f));
                if (_phaseFrame < 3) break;
                input.ReleasePointer(_press + _drag);
                Flings++;
                Enter(Phase.Waiting);
                break;
        }
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseFrame = 0;
        _readyFor = 0;
    }

    private void WatchLevel()
    {
        LevelController? level = LevelController.Instance;
        if (level == _level || level == null) return;
        _level = level;
        level.LevelWin += () => { if (Outcome == AutoplayOutcome.Playing) Outcome = AutoplayOutcome.Won; };
        level.LevelFailed += () => { if (Outcome == AutoplayOutcome.Playing) Outcome = AutoplayOutcome.Lost; };
    }

    /// <summary>The hero may fling again: it stands after a landing, or hangs still from its stuck sword.</summary>
    private static bool IsReady(PlayerCharacter hero)
    {
        PlayerMovment? movement = hero.GetComponentInChildren<PlayerMovment>();
        if (movement == null || movement.InFly) return false;
        if (movement.IsGrounded) return true;
        SwordJoint? sword = hero.GetComponentInChildren<SwordJoint>();
        return sword != null && sword.Connected;
    }

    /// <summary>
    /// The world offset from the hero to drag for: through the goal when the way is open and safe, else the
    /// safe aim whose end (where the aim stops before an obstacle) gets nearest the goal with the goal in sight.
    /// </summary>
    private Vector3 ChooseAim(PlayerCharacter hero)
    {
        Vector3 from = hero.Transform.Position;
        FindHazards();
        Vector3 goal = Goal(from, out string what);
        _solid = InputManager.Instance?.AimBlockingLayers ?? Physics.AllLayers;
        float reach = GameSettings.Settings?.PlayerSettings?.MaxDistance ?? 6f;
        Vector3 wanted = goal - from;
        wanted.Z = 0f;
        float length = wanted.Length();
        if (length < 1e-3f) wanted = new Vector3(0f, 1.5f, 0f);
        else wanted *= MathF.Min(reach, MathF.Max(1.5f, length + Overshoot)) / length;
        if (InSight(from, goal) && IsSafe(from, Resolve(from, wanted)))
        {
            Write(from, wanted, what, goal, "");
            return wanted;
        }

        Vector3 best = new(0f, reach * 0.5f, 0f);
        float bestScore = float.MaxValue;
        for (int a = 0; a < 48; a++)
        {
            float angle = a * MathF.Tau / 48f;
            for (float r = 1.5f; r <= reach + 1e-3f; r += 1.5f)
            {
                var v = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
                Vector3 end = Resolve(from, v);
                if (end.Length() < 1f || !IsSafe(from, end)) continue;
                float score = Vector3.Distance(from + end, goal) + (InSight(from + end, goal) ? 0f : BlockedPenalty);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = v;
                }
            }
        }
        Write(from, best, what, goal, " (a detour)");
        return best;
    }

    private bool NearHazard(Vector3 p)
    {
        foreach (Hazard h in _hazards)
            if (h.Contains(p, 5f)) return true;
        return false;
    }

    /// <summary>Where an aim stops, as the aim resolver stops it: just short of the first obstacle.</summary>
    private Vector3 Resolve(Vector3 from, Vector3 aim)
    {
        float length = aim.Length();
        if (length > 0f && Physics.RaycastAsStepped(from, aim / length, length, _solid, out RaycastHit hit))
            return aim / length * MathF.Max(0f, hit.Distance - 0.2f);
        return aim;
    }

    private bool InSight(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length < 1e-3f || !Physics.RaycastAsStepped(from, d / length, length, _solid, out _);
    }

    private void Write(Vector3 from, Vector3 aim, string what, Vector3 goal, string note) =>
        Trace?.WriteLine(FormattableString.Invariant(
            $"fling {Flings + 1}: from ({from.X:0.0}, {from.Y:0.0}) by ({aim.X:0.0}, {aim.Y:0.0}) towards {what} at ({goal.X:0.0}, {goal.Y:0.0}){note}"));

    /// <summary>The nearest living enemy's torso, else the finish gate.</summary>
    private Vector3 Goal(Vector3 from, out string what)
    {
        what = "the gate";
        _enemies.Clear();
        foreach (SceneObject root in _runtime.Scenes.ActiveScene.RootObjects)
            root.GetComponentsInChildren(_enemies);
        Vector3 best = default;
        float bestDistance = float.MaxValue;
        foreach (Enemy enemy in _enemies)
        {
            if (!enemy.IsAlive || enemy.IsDestroyed) continue;
            Vector3 p = enemy.Transform.Position + new Vector3(0f, TorsoHeight, 0f);
            // An enemy beside a deadly area is left for last: a knock there can end the level.
            float d = Vector3.Distance(from, p) + (NearHazard(p) ? 10f : 0f);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
                what = enemy.SceneObject.Name;
            }
        }
        if (bestDistance < float.MaxValue) return best;
        FinishGate? gate = GeneralObjects.Instance?.FinishGate;
        return gate != null ? gate.Transform.Position + new Vector3(0f, 0.8f, 0f) : from;
    }

    /// <summary>The level's deadly areas: kill zones and the damage areas of traps (an enemy's own weapon is not one).</summary>
    private void FindHazards()
    {
        _hazards.Clear();
        _colliders.Clear();
        foreach (SceneObject root in _runtime.Scenes.ActiveScene.RootObjects)
            root.GetComponentsInChildren(_colliders);
        foreach (Collider collider in _colliders)
        {
            if (!collider.IsTrigger || !collider.Enabled) continue;
            SceneObject obj = collider.SceneObject;
            bool deadly = obj.GetComponent<Destroyer>() != null || obj.GetComponent<TrapDamager>() != null
                || (obj.GetComponent<DamageTrigger>() != null && obj.GetComponentInParent<Unit>() == null);
            if (!deadly) continue;
            Vector3 centre = obj.Transform.TransformPoint(collider.Center);
            Vector3 scale = Vector3.Abs(obj.Transform.LossyScale);
            Vector3 half = collider switch
            {
                BoxCollider box => Vector3.Abs(box.Size) * scale * 0.5f,
                SphereCollider sphere => new Vector3(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
                _ => Vector3.Zero,
            };
            if (half == Vector3.Zero) continue;
            _hazards.Add(new Hazard(centre - half, centre + half));
        }
    }

    /// <summary>
    /// Whether the flight stays clear of every deadly area: the straight launch to the aim's end, then the fall
    /// it carries on in at the launch speed under the hero's gravity, until it meets the level's geometry.
    /// </summary>
    private bool IsSafe(Vector3 from, Vector3 aim)
    {
        if (_hazards.Count == 0) return true;
        PlayersSettings? settings = GameSettings.Settings?.PlayerSettings;
        float speed = (settings?.MoveSpeed ?? 1100f) * Time.PhysicsStepLength;
        float gravity = Physics.Gravity.Y + (settings?.AdditionalGravityVelocity ?? 0f);
        Vector3 p = from;
        float length = aim.Length();
        Vector3 velocity = length > 1e-4f ? aim / length * speed : Vector3.Zero;
        const float step = 1f / 30f;
        float travelled = 0f;
        for (int i = 0; i < 120; i++)
        {
            if (travelled >= length) velocity.Y += gravity * step;
            Vector3 move = velocity * step;
            float moveLength = move.Length();
            travelled += moveLength;
            if (moveLength < 1e-4f) break;
            bool hit = Physics.RaycastAsStepped(p, move / moveLength, moveLength, _solid, out RaycastHit h);
            Vector3 next = hit ? h.Point : p + move;
            for (int k = 0; k < _hazards.Count; k++)
                if (_hazards[k].Segment(p, next, HazardMargin)) return false;
            if (hit) return !HazardBelow(next, velocity.X, TumbleSteps);
            // Past the aim's end the flight may end at any touch and drop: never over a deadly area.
            if (travelled >= length && HazardBelow(next, 0f, 0)) return false;
            p = next;
        }
        return true;
    }

    /// <summary>
    /// Whether a hero dropping at <paramref name="landing"/>, or tumbling on from it the way he flew, could fall
    /// into a deadly area: one lies below a point of that tumble with nothing solid between.
    /// </summary>
    private bool HazardBelow(Vector3 landing, float alongX, int steps)
    {
        float side = MathF.Sign(alongX);
        for (int k = 0; k <= steps; k++)
        {
            Vector3 q = landing + new Vector3(side * k * 0.5f, 0.3f, 0f);
            foreach (Hazard h in _hazards)
            {
                if (q.X < h.Min.X - HazardMargin || q.X > h.Max.X + HazardMargin || q.Y < h.Min.Y) continue;
                float drop = q.Y - h.Max.Y;
                if (drop <= 0f || !Physics.RaycastAsStepped(q, -Vector3.UnitY, drop, _solid, out _)) return true;
            }
        }
        return false;
    }

    private readonly record struct Hazard(Vector3 Min, Vector3 Max)
    {
        public bool Segment(Vector3 a, Vector3 b, float margin)
        {
            for (int i = 0; i <= 4; i++)
                if (Contains(Vector3.Lerp(a, b, i / 4f), margin)) return true;
            return false;
        }

        public bool Contains(Vector3 p, float margin) =>
            p.X > Min.X - margin && p.X < Max.X + margin && p.Y > Min.Y - margin && p.Y < Max.Y + margin;
    }

    private enum Phase { Settling, Waiting, Dragging }
}
