using System.Numerics;
using GameController;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Game.Autoplay;

/// <summary>
/// Chooses the bot's next fling the way a player reads the level: it looks at the enemies, the gate, the
/// solid geometry, the breakables and the deadly areas, follows each aim it could drag (every direction, four
/// lengths) along the flight the game would give it (the straight launch to where the aim resolver stops it,
/// then the fall it carries on in, until it meets something), and scores where that flight ends: enemies cut
/// on the way count most, a flight that meets a deadly area or lands where a tumble can carry the hero into one
/// is never taken, and otherwise the nearer the end (going round walls) to the next enemy or the gate, the
/// better. A flight into a wall or a ceiling may stick the sword there or drop the hero below it: both count.
/// It looks through ray casts that leave the simulation as it was, so a recorded run replays exactly.
/// </summary>
internal sealed class FlightPlanner
{
    private const int Directions = 64;
    private static readonly float[] Lengths = { 1.5f, 3f, 4.5f, 6f };
    private const float TorsoHeight = 1.1f;
    /// <summary>How near the sword's middle line must pass an enemy's body line to cut it (the blade's and the body's half thickness).</summary>
    private const float KillReach = 0.35f;
    /// <summary>How near his body's middle may pass an enemy's before they touch.</summary>
    private const float BodyTouchReach = 0.4f;
    private const float BarrelReach = 0.6f;
    /// <summary>An enemy's body line, from just over its feet to its head.</summary>
    private const float EnemyBodyLow = 0.2f, EnemyBodyHigh = 1.7f;
    private const float EnemyHipsHeight = 0.96f;
    /// <summary>Where the sword's striking part is held in flight, from his middle: ahead, and aside to the up side.</summary>
    private const float SwordAhead = 1.4f, SwordAside = 0.7f, SwordHalfLength = 0.24f;
    /// <summary>The steps it takes the sword to swing forward after the release.</summary>
    private const int SwordSwingSteps = 4;
    private const float HazardMargin = 1.0f;
    private const float NearHazardMargin = 0.2f;
    private const float ObstacleGap = 0.2f;
    private const float ArriveDistance = 0.5f;
    private const float FlightStep = 1f / 60f;
    private const int FlightSteps = 180;
    private const float KillScore = 40f;
    /// <summary>The share of a foreseen cut's worth kept after each cut of that enemy that did not come off.</summary>
    private const float MissTrust = 0.7f;
    private const float StandStillPenalty = 3f;
    private const float CutOffPenalty = 20f;
    /// <summary>How far an enemy's blow may knock the hero.</summary>
    private const float KnockDistance = 3f;
    private const float SlidePerSpeed = 0.25f;
    private const float MaxSlide = 8f;
    private const float GateScore = 200f;
    private const float FailedPenalty = 60f;
    private const float NearFailedPenalty = 8f;
    /// <summary>The body's half width: a flight is followed along three lines, its middle and its two sides.</summary>
    private const float BodyHalfWidth = 0.25f;
    /// <summary>How far the hero's body reaches from his middle, for an enemy's strike area to meet it.</summary>
    private const float HeroHalfSize = 0.5f;
    private const float DefaultStrikeReach = 1.6f;
    /// <summary>What ending a flight within an enemy's strike costs, at full health and with nothing failed yet.</summary>
    private const float StrikePenalty = 4f;
    /// <summary>A strike this soon after the release does not end the flight (the game's own grace at the launch).</summary>
    private const int StrikeEndsAfterSteps = 6;
    /// <summary>How far a limp body lying at rest reaches beside its middle: past a ledge's end by that much, it goes over.</summary>
    private const float LimpBodyReach = 0.6f;
    /// <summary>A fall from a ledge deeper than this is a slip off it, not a step down.</summary>
    private const float LedgeDrop = 1f;
    /// <summary>The share of the flight's speed the limp body keeps when a strike or a touch ends it.</summary>
    private const float LimpKeepsSpeed = 0.2f;
    /// <summary>
    /// The share it may keep when the pieces of an enemy cut just after the release end the flight: more than
    /// after a strike, as he is still at full launch speed (seen: a quarter of it, and a slide three times as
    /// long as a landing's along the floor).
    /// </summary>
    private const float CutLimpKeepsSpeed = 0.35f;

    private readonly Runtime _runtime;
    private readonly List<Enemy> _enemyList = new();
    private readonly List<EnemyDetectTrigger> _detectors = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Box> _solids = new();
    private readonly List<Box> _breakables = new();
    private readonly List<Box> _hazards = new();
    private readonly List<Target> _enemies = new();
    private readonly List<(Vector3 Point, float Radius)> _barrels = new();
    private readonly List<Vector3> _points = new();
    private readonly List<(Vector3 Point, float Start)> _goals = new();
    private readonly List<(Vector3 From, int Direction, int Length)> _failed = new();
    private Vector3 _lastFrom;
    private int _lastDirection = -1, _lastLength;
    private int _lastEnemies;
    private int _lastKills;
    private float _lastDistance;
    private Vector3 _lastRest;
    private Vector3 _from;
    private bool _fromCutOff;
    private readonly LevelMap _map = new();
    private readonly bool[] _cut = new bool[64];
    private readonly float[] _pass = new float[64];
    private readonly float[] _bestPass = new float[64];
    private readonly List<string> _lastNames = new();
    private readonly bool[] _bestCut = new bool[64];
    private readonly List<string> _meantCuts = new();
    /// <summary>How often a cut the bot meant on each enemy did not come off: it trusts its cuts of that one less.</summary>
    private readonly Dictionary<string, int> _misses = new();
    private bool[] _leaving = new bool[16];
    private bool[] _leavingKept = new bool[16];
    private int _solid;
    private float _speed;
    private float _gravity;
    private float _reach;
    private float _minDistance;
    /// <summary>The hero's health as a share of his most, when last looked.</summary>
    private float _health = 1f;
    private Vector3 _gate;
    private float _planeZ;
    private bool _gateOpen;

    public FlightPlanner(Runtime runtime) => _runtime = runtime;

    /// <summary>What the last plan aimed at, for the trace.</summary>
    public string Goal { get; private set; } = "";

    /// <summary>What the last plan expected of its flight, for the trace.</summary>
    public string Expectation { get; private set; } = "";

    /// <summary>What came of the last fling against what was expected, for the trace; empty before the first.</summary>
    public string Outcome { get; private set; } = "";

    /// <summary>The living enemy nearest <paramref name="p"/> as last seen, for the trace.</summary>
    public string Nearest(Vector3 p)
    {
        string name = "";
        float best = float.MaxValue;
        foreach (Target t in _enemies)
        {
            float d = Vector3.Distance(p, t.Feet + new Vector3(0f, TorsoHeight, 0f));
            if (d < best) { best = d; name = t.Name; }
        }
        return name.Length == 0 ? "" : FormattableString.Invariant($", nearest {name} at {best:0.0}");
    }

    /// <summary>The world offset from the hero to drag for.</summary>
    public Vector3 Plan(Vector3 from)
    {
        Look(from);
        Remember(from);
        bool hitTriggers = Physics.QueriesHitTriggers;
        try
        {
            return Choose(from);
        }
        finally
        {
            Physics.QueriesHitTriggers = hitTriggers;
        }
    }

    private Vector3 Choose(Vector3 from)
    {
        _from = from;
        _fromCutOff = _map.CutOff(from);
        Vector3 best = new(0f, _reach * 0.5f, 0f);
        float bestScore = float.MaxValue;
        Flight bestFlight = default;
        int bestDirection = -1, bestLength = -1;
        for (int a = 0; a < Directions; a++)
        {
            float angle = a * MathF.Tau / Directions;
            var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            for (int l = 0; l < Lengths.Length; l++)
            {
                Vector3 aim = direction * MathF.Min(Lengths[l], _reach);
                Flight flight = Follow(from, aim);
                if (flight.Deadly) continue;
                float score = Score(flight) + Failures(from, a, l);
                if (score < bestScore)
                {
                    Array.Copy(_pass, _bestPass, _pass.Length);
                    Array.Copy(_cut, _bestCut, _cut.Length);
                    bestScore = score;
                    best = aim;
                    bestFlight = flight;
                    bestDirection = a;
                    bestLength = l;
                }
            }
        }
        _lastFrom = from;
        _lastDirection = bestDirection;
        _lastLength = bestLength;
        _lastEnemies = _enemies.Count;
        _lastKills = bestFlight.Kills;
        _lastDistance = _map.DistanceAt(from);
        _lastRest = bestFlight.Rest;
        Expectation = bestDirection < 0 ? "no safe flight" : bestFlight.Describe();
        _lastNames.Clear();
        _meantCuts.Clear();
        for (int e = 0; e < _enemies.Count; e++)
        {
            _lastNames.Add(_enemies[e].Name);
            if (bestDirection >= 0 && _bestCut[e]) _meantCuts.Add(_enemies[e].Name);
            if (bestDirection >= 0 && _bestPass[e] < 1.5f)
                Expectation += FormattableString.Invariant($"; passes {_enemies[e].Name} at {_bestPass[e]:0.00}");
        }
        return best;
    }

    /// <summary>
    /// Judges the last fling by what came of it: one that cut no one and neither brought the hero nearer nor
    /// left him near where it was meant to is remembered, so it is not tried again from about the same place.
    /// </summary>
    private void Remember(Vector3 from)
    {
        Outcome = "";
        if (_lastDirection < 0) return;
        bool cut = _enemies.Count < _lastEnemies;
        Outcome = FormattableString.Invariant(
            $"  came to ({from.X:0.0}, {from.Y:0.0}), meant ({_lastRest.X:0.0}, {_lastRest.Y:0.0}), cut {_lastEnemies - _enemies.Count} of {_lastKills} meant");
        foreach (string name in _lastNames)
        {
            bool alive = false;
            foreach (Target t in _enemies) alive |= t.Name == name;
            if (!alive) Outcome += "; killed " + name;
            else if (_meantCuts.Contains(name)) _misses[name] = _misses.GetValueOrDefault(name) + 1;
        }
        bool nearer = _map.DistanceAt(from) < _lastDistance - 1f;
        bool asMeant = Vector3.Distance(from, _lastRest) < 1.5f;
        // A cut it meant that did not come off is as failed as a flight that got nowhere: trying it again from
        // the same place mostly leaves the hero beside the same enemy again.
        bool missed = _lastKills > 0 && !cut;
        // So is one that left him where he was: meant or not, it was a fling spent on nothing.
        bool stayed = Vector3.Distance(from, _lastFrom) < 1f;
        if ((!cut && !nearer && (!asMeant || stayed)) || missed) _failed.Add((_lastFrom, _lastDirection, _lastLength));
        _lastDirection = -1;
    }

    private float Failures(Vector3 from, int direction, int length)
    {
        float penalty = 0f;
        foreach ((Vector3 f, int d, int l) in _failed)
        {
            if (Vector3.DistanceSquared(f, from) > 2.25f) continue;
            int turn = Math.Abs(d - direction);
            turn = Math.Min(turn, Directions - turn);
            if (turn <= 1 && l == length) penalty += FailedPenalty;
            else if (turn <= 3) penalty += NearFailedPenalty;
        }
        return penalty;
    }

    /// <summary>How much a cut of enemy <paramref name="e"/> that the bot foresees is worth: less for each one that failed.</summary>
    private float Trust(int e)
    {
        float trust = MathF.Pow(MissTrust, _misses.GetValueOrDefault(_enemies[e].Name));
        // From right beside it the sword has not swung forward yet, nor the flight got its speed: such a cut
        // seldom comes off.
        float start = Vector3.Distance(_from, _enemies[e].Feet + new Vector3(0f, TorsoHeight, 0f));
        return trust * Math.Clamp((start - 0.5f) / 2f, 0.2f, 1f);
    }

    private float Score(in Flight f)
    {
        if (f.ReachesGate) return -GateScore;
        float score = -KillScore * f.KillValue;
        if (f.Kills > 0 && f.Kills >= _enemies.Count) return score;
        float stay = _map.DistanceAt(f.Rest);
        float exposed = Exposure(f.Rest);
        if (f.Drop != f.Rest)
        {
            stay = 0.6f * stay + 0.4f * _map.DistanceAt(f.Drop);
            exposed = 0.6f * exposed + 0.4f * Exposure(f.Drop);
        }
        if (NearCutOff(f.Rest) || (f.Drop != f.Rest && NearCutOff(f.Drop))) score += CutOffPenalty;
        // A flight that leaves him about where he is and cuts no one is a fling spent on nothing.
        if (f.Kills == 0 && Vector3.Distance(f.Rest, _from) < 1f && Vector3.Distance(f.Drop, _from) < 1f) score += StandStillPenalty;
        return score + stay + exposed;
    }

    /// <summary>
    /// Whether a tumble or a slip from <paramref name="p"/> (up to a step and a half aside, and down to what is
    /// below) could leave him in a walled-in pit with no way on, unless he is in one already.
    /// </summary>
    private bool NearCutOff(Vector3 p)
    {
        if (_fromCutOff) return false;
        for (int k = -6; k <= 6; k++)
        {
            Vector3 q = p + new Vector3(k * 0.25f, 0.3f, 0f);
            if (_map.CutOff(q)) return true;
            // Where he comes down from there.
            if (Physics.RaycastAsStepped(q, -Vector3.UnitY, 30f, _solid, out RaycastHit below)
                && _map.CutOff(below.Point + new Vector3(0f, 0.5f, 0f))) return true;
        }
        return false;
    }

    /// <summary>
    /// What it costs to be left at <paramref name="p"/> within enemies' strikes: each enemy whose strike reaches
    /// there counts, half when this flight means to cut it (a cut that fails leaves him beside it), and more
    /// the less health the hero has left.
    /// </summary>
    private float Exposure(Vector3 p)
    {
        float cost = 0f;
        float danger = 1f + 4f * (1f - _health);
        // A blow knocks him back: beside a deadly area it may knock him in.
        if (NearHazard(p, KnockDistance)) danger *= 3f;
        for (int e = 0; e < _enemies.Count; e++)
        {
            Target t = _enemies[e];
            if (Vector3.DistanceSquared(p, t.StrikeCentre) > t.StrikeReach * t.StrikeReach) continue;
            cost += StrikePenalty * danger * (_cut[e] ? 0.5f : 1f);
        }
        return cost;
    }

    // ---- what the bot sees ----

    private void Look(Vector3 from)
    {
        _solid = InputManager.Instance?.AimBlockingLayers ?? Physics.AllLayers;
        PlayersSettings? settings = GameSettings.Settings?.PlayerSettings;
        _reach = settings?.MaxDistance ?? 6f;
        _minDistance = settings?.MinDistance ?? 0.6f;
        _speed = (settings?.MoveSpeed ?? 1100f) * Time.PhysicsStepLength;
        _gravity = Physics.Gravity.Y + (settings?.AdditionalGravityVelocity ?? 0f);

        _planeZ = from.Z;
        PlayerCharacter? hero = GeneralObjects.Instance?.PlayerCharacter;
        _health = hero != null && hero.MaxHealth > 0f ? Math.Clamp(hero.CurrentHealth / hero.MaxHealth, 0f, 1f) : 1f;
        _enemies.Clear();
        _enemyList.Clear();
        foreach (SceneObject root in _runtime.Scenes.ActiveScene.RootObjects)
            root.GetComponentsInChildren(_enemyList);
        foreach (Enemy enemy in _enemyList)
        {
            if (!enemy.IsAlive || enemy.IsDestroyed || !enemy.SceneObject.ActiveInHierarchy) continue;
            if (_enemies.Count == _cut.Length) break;
            (Vector3 centre, float reach) = StrikeArea(enemy);
            // Where its body is now: a walker's object stays where it was placed while its body walks on.
            Transform? hips = enemy.RagdollController?.RootBone?.Transform;
            Vector3 feet = hips != null ? hips.Position - new Vector3(0f, EnemyHipsHeight, 0f) : enemy.Transform.Position;
            _enemies.Add(new Target(feet, enemy.SceneObject.Name, centre, reach));
        }
        FinishGate? gate = GeneralObjects.Instance?.FinishGate;
        _gate = gate != null ? gate.Transform.Position + new Vector3(0f, 0.8f, 0f) : from;

        FindGeometry();
        _points.Clear();
        _points.Add(from);
        _points.Add(_gate);
        _goals.Clear();
        foreach (Target t in _enemies)
        {
            Vector3 torso = t.Feet + new Vector3(0f, TorsoHeight, 0f);
            _points.Add(torso);
            // An enemy beside a deadly area is left for last: a knock there can end the level.
            _goals.Add((torso, NearHazard(torso, 3f) ? 6f : 0f));
        }
        if (_enemies.Count == 0) _goals.Add((_gate, 0f));
        _map.Build(_solids, _breakables, _hazards, _points, _goals);

        Goal = _enemies.Count == 0 ? "the gate" : NearestGoal(from);
    }

    private string NearestGoal(Vector3 from)
    {
        string name = "";
        float best = float.MaxValue;
        foreach (Target t in _enemies)
        {
            float d = Vector3.Distance(from, t.Feet);
            if (d < best)
            {
                best = d;
                name = t.Name;
            }
        }
        return name;
    }

    /// <summary>
    /// Where <paramref name="enemy"/> strikes from: the nearest of its detection areas, widened by the hero's own
    /// half size (the area meets his body, not his middle); a fixed reach round its torso when it has none.
    /// </summary>
    private (Vector3 Centre, float Reach) StrikeArea(Enemy enemy)
    {
        Vector3 centre = enemy.Transform.Position + new Vector3(0f, TorsoHeight, 0f);
        float reach = DefaultStrikeReach;
        _detectors.Clear();
        enemy.SceneObject.GetComponentsInChildren(_detectors);
        float smallest = float.MaxValue;
        foreach (EnemyDetectTrigger detector in _detectors)
        {
            SphereCollider? sphere = detector.SceneObject.GetComponent<SphereCollider>();
            if (sphere == null) continue;
            Vector3 scale = Vector3.Abs(detector.SceneObject.Transform.LossyScale);
            float r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            if (r >= smallest) continue;
            smallest = r;
            centre = detector.SceneObject.Transform.TransformPoint(sphere.Center);
        }
        if (smallest < float.MaxValue) reach = smallest + HeroHalfSize;
        return (centre, reach);
    }

    private bool NearHazard(Vector3 p, float margin)
    {
        foreach (Box h in _hazards)
            if (h.Contains(p, margin)) return true;
        return false;
    }

    /// <summary>
    /// The level's solid geometry (still colliders on the aim's layers that are not part of a character),
    /// what breaks (the gate wall only once it has opened), the deadly areas (kill zones and the damage areas
    /// of traps) and the explosive barrels.
    /// </summary>
    private void FindGeometry()
    {
        _solids.Clear();
        _breakables.Clear();
        _hazards.Clear();
        _barrels.Clear();
        _colliders.Clear();
        _gateOpen = true;
        foreach (SceneObject root in _runtime.Scenes.ActiveScene.RootObjects)
            root.GetComponentsInChildren(_colliders);
        foreach (Collider collider in _colliders)
        {
            if (!collider.Enabled || !collider.SceneObject.ActiveInHierarchy) continue;
            SceneObject obj = collider.SceneObject;
            if (collider.IsTrigger)
            {
                bool deadly = obj.GetComponent<Destroyer>() != null || obj.GetComponent<TrapDamager>() != null
                    || (obj.GetComponent<DamageTrigger>() != null && obj.GetComponentInParent<Unit>() == null);
                if (deadly && BoundsOf(collider) is Box hazard) _hazards.Add(hazard);
                continue;
            }
            if ((_solid & (1 << obj.Layer)) == 0) continue;
            // Characters are not the level's shape, and the finish gate is where the way ends.
            if (obj.GetComponentInParent<Unit>() != null || obj.GetComponentInParent<FinishGate>() != null) continue;
            RigidBody? body = collider.AttachedRigidBody;
            // Loose bodies (pieces, cannonballs) are not the level's shape.
            if (body != null && !body.IsKinematic) continue;
            if (BoundsOf(collider) is not Box box) continue;
            GateWall? gateWall = obj.GetComponentInParent<GateWall>();
            if (gateWall != null && !gateWall.IsUnlocked)
            {
                _gateOpen = false;
                _solids.Add(box);
                continue;
            }
            Destructable? breakable = obj.GetComponentInParent<Destructable>();
            if (breakable != null && !breakable.IsDestructed)
            {
                if (breakable is ExplosiveBarrel barrel) _barrels.Add((box.Centre, barrel.ExploseRadius));
                _breakables.Add(box);
                continue;
            }
            _solids.Add(box);
        }
    }

    /// <summary>The collider's extent in the play plane; null when it does not reach the plane the hero moves in.</summary>
    private Box? BoundsOf(Collider collider)
    {
        Transform t = collider.SceneObject.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 centre = t.TransformPoint(collider.Center);
        Vector3 half;
        switch (collider)
        {
            case BoxCollider box:
                Vector3 h = Vector3.Abs(box.Size) * scale * 0.5f;
                // The box turned with its object: its extent along the world's axes.
                var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
                half = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                break;
            case SphereCollider sphere:
                half = new Vector3(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                break;
            case CapsuleCollider capsule:
                float r = capsule.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                float e = MathF.Max(r, capsule.Height * 0.5f * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                half = new Vector3(e);
                break;
            default:
                return null;
        }
        if (half == Vector3.Zero || !float.IsFinite(half.X + half.Y + centre.X + centre.Y)) return null;
        // Scenery behind or in front of the play plane is not in the way.
        if (MathF.Abs(centre.Z - _planeZ) > half.Z + 0.05f) return null;
        if (collider is BoxCollider turned)
        {
            Vector3 h = Vector3.Abs(turned.Size) * scale * 0.5f;
            Vector3 x = Vector3.Transform(Vector3.UnitX, t.Rotation);
            Vector3 y = Vector3.Transform(Vector3.UnitY, t.Rotation);
            // Turned about the view's axis only: the exact rectangle; otherwise its bounds.
            if (MathF.Abs(x.Z) < 1e-3f && MathF.Abs(y.Z) < 1e-3f)
                return new Box(centre - half, centre + half, Vector2.Normalize(new Vector2(x.X, x.Y)), new Vector2(h.X, h.Y));
        }
        return new Box(centre - half, centre + half);
    }

    // ---- following a fling ----

    /// <summary>Where an aim stops, as the aim resolver stops it: just short of the first obstacle.</summary>
    private Vector3 Resolve(Vector3 from, Vector3 aim)
    {
        float length = aim.Length();
        if (length > 0f && Physics.RaycastAsStepped(from, aim / length, length, _solid, out RaycastHit hit))
            return aim / length * MathF.Max(0f, hit.Distance - ObstacleGap);
        return aim;
    }

    /// <summary>
    /// The flight a release at <paramref name="aim"/> gives: straight at the resolved aim at the launch speed,
    /// then on under the hero's gravity, until it meets the level; what it cuts, whether it is deadly, where it ends.
    /// </summary>
    private Flight Follow(Vector3 from, Vector3 aim, bool asBody = false)
    {
        Physics.QueriesHitTriggers = PhysicsSettings.QueriesHitTriggers;
        Vector3 target = from + Resolve(from, aim);
        // The flight itself meets solid things only: trigger areas are judged from the map.
        Physics.QueriesHitTriggers = false;
        var flight = new Flight { Aim = aim };
        if (!asBody)
        {
            // The body alone cuts nothing: what the sword would cut stays as the sword's flight left it.
            Array.Clear(_cut, 0, _cut.Length);
            Array.Fill(_pass, float.MaxValue);
        }
        if (Vector3.Distance(from, target) < _minDistance)
        {
            // Too short a release (an aim into the floor he stands on): no flight, he only flops where he is.
            flight.End = flight.Rest = flight.Drop = from;
            return flight;
        }
        if (_leaving.Length < _hazards.Count) _leaving = new bool[_hazards.Count * 2];
        for (int k = 0; k < _hazards.Count; k++) _leaving[k] = _hazards[k].Contains(from, NearHazardMargin);
        Vector3 p = from;
        Vector3 swordFrom = from;
        float facing = aim.X < 0f ? -1f : 1f;
        // Whether an enemy cut too soon for the blow to end the flight could end it anyway, deadly.
        bool cutEndsDeadly = false;
        Vector3 velocity = Vector3.Zero;
        bool arrived = Vector3.Distance(from, target) < ArriveDistance;
        if (!arrived) velocity = Vector3.Normalize(target - from) * _speed;
        else if (aim.LengthSquared() > 1e-6f) velocity = Vector3.Normalize(aim) * _speed;
        for (int i = 0; i < FlightSteps; i++)
        {
            if (!arrived)
            {
                Vector3 d = target - p;
                if (d.Length() < ArriveDistance) arrived = true;
                else velocity = Vector3.Normalize(d) * _speed;
            }
            if (arrived) velocity.Y += _gravity * FlightStep;
            Vector3 move = velocity * FlightStep;
            float moveLength = move.Length();
            if (moveLength < 1e-5f) break;
            bool hit = Cast(p, move / moveLength, moveLength, out RaycastHit h);
            Vector3 next = hit ? h.Point : p + move;
            int killsBefore = flight.Kills;
            Vector3 along = move / moveLength;
            if (MathF.Abs(along.X) > 0.05f) facing = MathF.Sign(along.X);
            // The sword leads the body: once swung forward it is held ahead of him and to the side he faces up.
            Vector3 sword = p + along * SwordAhead + new Vector3(-along.Y, along.X, 0f) * (SwordAside * facing);
            bool swung = i >= SwordSwingSteps;
            // Its sweep this step: from where it was to where its tip gets.
            Vector3 tip = sword + along * (moveLength + SwordHalfLength);
            if (!asBody && swung && SwordMeets(p, tip, out RaycastHit stuck))
            {
                // The sword reaches the level before his body does: it sticks there and he hangs back from it,
                // or, in a floor, he drops beside it. A blade held in the level cuts nothing beyond it.
                StickSword(stuck, p, along, velocity.X, ref flight);
                return Either(Unless(from, aim, flight), cutEndsDeadly);
            }
            bool touched = !asBody && Cut(p, next, swung ? swordFrom : p, swung ? tip : next, ref flight);
            swordFrom = sword;
            if (MeetsHazard(p, next, from))
            {
                flight.Deadly = true;
                return flight;
            }
            if (_gateOpen && _enemies.Count == 0 && SegmentDistance(_gate, p, next) < 1.2f) flight.ReachesGate = true;
            if ((flight.Kills > killsBefore || touched) && i >= StrikeEndsAfterSteps && !flight.ReachesGate)
            {
                // A strike ends the flight, and so does his body meeting an enemy's: the hero goes limp where it
                // happened, keeping a little of its speed.
                flight.Struck = true;
                flight.End = next;
                Fall(next, velocity * LimpKeepsSpeed, from, ref flight);
                return Either(Unless(from, aim, flight), cutEndsDeadly);
            }
            if (!asBody && flight.Kills > killsBefore && !flight.ReachesGate && !cutEndsDeadly)
            {
                // Cut this soon after the release, the blow does not end the flight, but the cut body's pieces
                // fly into him and may: he may as well go limp right here, at nearly full speed.
                cutEndsDeadly = LimpHereIsDeadly(next, velocity * CutLimpKeepsSpeed, from, flight);
            }
            if (hit)
            {
                Land(h, move / moveLength, velocity.X, ref flight);
                return Either(flight, cutEndsDeadly);
            }
            p = next;
        }
        // Still flying after three seconds: out of the level, as good as lost.
        flight.Deadly = true;
        return flight;
    }

    /// <summary>A flight is deadly when one of the ways it may end is.</summary>
    private static Flight Either(Flight flight, bool otherEndDeadly)
    {
        if (otherEndDeadly) flight.Deadly = true;
        return flight;
    }

    /// <summary>Whether the hero going limp at <paramref name="p"/> with <paramref name="velocity"/>, his flight cut short there, falls or slides into a deadly area.</summary>
    private bool LimpHereIsDeadly(Vector3 p, Vector3 velocity, Vector3 from, Flight flight)
    {
        // The flight goes on from here too: what it has left behind of the deadly areas stays as it was.
        if (_leavingKept.Length < _leaving.Length) _leavingKept = new bool[_leaving.Length];
        Array.Copy(_leaving, _leavingKept, _leaving.Length);
        flight.Struck = true;
        flight.End = p;
        Fall(p, velocity, from, ref flight);
        Array.Copy(_leavingKept, _leaving, _leaving.Length);
        return flight.Deadly;
    }

    /// <summary>
    /// A flight that the sword ends (a strike, a blade stuck in the level) is only as safe as the same flight
    /// would be if the sword missed, or slipped, and his body flew on: either may happen.
    /// </summary>
    private Flight Unless(Vector3 from, Vector3 aim, Flight flight)
    {
        if (!flight.Deadly && Follow(from, aim, asBody: true).Deadly) flight.Deadly = true;
        return flight;
    }

    /// <summary>Whether the arm and sword held from <paramref name="p"/> to <paramref name="sword"/> pass through solid level.</summary>
    private bool SwordMeets(Vector3 p, Vector3 sword, out RaycastHit hit)
    {
        Vector3 d = sword - p;
        float length = d.Length();
        hit = default;
        return length > 1e-4f && Physics.RaycastAsStepped(p, d / length, length, _solid, out hit) && hit.Distance > 0.3f;
    }

    /// <summary>Where a flight whose sword met the level at <paramref name="h"/> leaves him, his middle being at <paramref name="p"/>.</summary>
    private void StickSword(in RaycastHit h, Vector3 p, Vector3 along, float alongX, ref Flight flight)
    {
        if (h.Normal.Y > 0.6f)
        {
            // Stuck in a floor: he is limp over it and comes down where he is.
            if (Physics.RaycastAsStepped(p, -Vector3.UnitY, 30f, _solid, out RaycastHit under))
            {
                Land(under, along, alongX * LimpKeepsSpeed, ref flight);
                flight.End = h.Point;
                if (under.Point.Y < h.Point.Y - LedgeDrop)
                {
                    // The blade met the top of a ledge beside him: held by it, he may as well come down on
                    // that ledge by the blade as below where he is.
                    Vector3 drop = flight.Rest;
                    bool deadly = flight.Deadly;
                    Land(h, along, alongX * LimpKeepsSpeed, ref flight);
                    flight.End = h.Point;
                    flight.Drop = drop;
                    flight.Deadly |= deadly;
                }
                return;
            }
        }
        // In a wall or a ceiling: he hangs about where his middle was (or drops below), as from a wall met
        // by his body just ahead of him.
        var wall = new RaycastHit { Point = p + along * 0.4f, Normal = h.Normal, Distance = 0f };
        Land(wall, along, alongX, ref flight);
        flight.End = h.Point;
    }

    /// <summary>A limp fall from <paramref name="p"/>, under the world's gravity only, until it meets the level.</summary>
    private void Fall(Vector3 p, Vector3 velocity, Vector3 from, ref Flight flight)
    {
        for (int i = 0; i < FlightSteps; i++)
        {
            velocity.Y += Physics.Gravity.Y * FlightStep;
            Vector3 move = velocity * FlightStep;
            float moveLength = move.Length();
            if (moveLength < 1e-5f) continue;
            bool hit = Cast(p, move / moveLength, moveLength, out RaycastHit h);
            Vector3 next = hit ? h.Point : p + move;
            if (MeetsHazard(p, next, from))
            {
                flight.Deadly = true;
                return;
            }
            if (hit)
            {
                Vector3 end = flight.End;
                Land(h, move / moveLength, velocity.X, ref flight);
                // A limp body does not stick: off a wall he slides down to what is below.
                if (h.Normal.Y <= 0.6f) flight.Rest = flight.Drop;
                flight.End = end;
                return;
            }
            p = next;
        }
        flight.Deadly = true;
    }

    /// <summary>
    /// Whether the part of a flight from <paramref name="p"/> to <paramref name="next"/> comes too near a deadly
    /// area; one the hero started in or against counts only once the flight has left it.
    /// </summary>
    private bool MeetsHazard(Vector3 p, Vector3 next, Vector3 from)
    {
        for (int k = 0; k < _hazards.Count; k++)
        {
            if (_leaving[k])
            {
                // Already in or against this one (he stands in a trap): it counts once the flight is out of it.
                if (!_hazards[k].Contains(next, NearHazardMargin)) _leaving[k] = false;
                continue;
            }
            if (_hazards[k].Segment(p, next, MarginFrom(_hazards[k], from))) return true;
        }
        return false;
    }

    /// <summary>
    /// How near a flight may pass a deadly area: the full margin, or, when the hero already is that near it (he
    /// got up or slid out next to it), only a narrow one, so that the flights away from it stay open.
    /// </summary>
    private static float MarginFrom(Box hazard, Vector3 from) =>
        hazard.Contains(from, HazardMargin) ? NearHazardMargin : HazardMargin;

    /// <summary>The first thing the body meets moving along <paramref name="direction"/>: its middle or either side.</summary>
    private bool Cast(Vector3 p, Vector3 direction, float length, out RaycastHit hit)
    {
        bool found = Physics.RaycastAsStepped(p, direction, length, _solid, out hit);
        var side = new Vector3(-direction.Y, direction.X, 0f) * BodyHalfWidth;
        for (int k = -1; k <= 1; k += 2)
        {
            if (!Physics.RaycastAsStepped(p + side * k, direction, length, _solid, out RaycastHit h)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            found = true;
            // Met by a side: the flight stops where the middle has got to.
            hit = h;
            hit.Point = p + direction * h.Distance;
        }
        return found;
    }

    /// <summary>
    /// What the part of a flight from <paramref name="a"/> to <paramref name="b"/> does to the enemies: the
    /// sword's sweep (<paramref name="swordA"/> to <paramref name="swordB"/>) through a body cuts it, a barrel
    /// it meets blows up those in its blast; true when his own body meets an enemy the sword has not cut.
    /// </summary>
    private bool Cut(Vector3 a, Vector3 b, Vector3 swordA, Vector3 swordB, ref Flight flight)
    {
        bool touched = false;
        for (int e = 0; e < _enemies.Count; e++)
        {
            Vector3 feet = _enemies[e].Feet;
            Vector3 low = feet + new Vector3(0f, EnemyBodyLow, 0f), high = feet + new Vector3(0f, EnemyBodyHigh, 0f);
            float d = SegmentToSegment(swordA, swordB, low, high);
            if (d < _pass[e]) _pass[e] = d;
            if (_cut[e]) continue;
            if (d <= KillReach)
            {
                _cut[e] = true;
                flight.Kills++;
                // A blade right through the body cuts far more often than one that only grazes it.
                flight.KillValue += Trust(e) * (1f - 0.5f * d / KillReach);
                continue;
            }
            if (SegmentToSegment(a, b, low, high) <= BodyTouchReach) touched = true;
        }
        foreach ((Vector3 barrel, float radius) in _barrels)
        {
            if (SegmentDistance(barrel, a, b) > BarrelReach && SegmentDistance(barrel, swordA, swordB) > BarrelReach) continue;
            for (int e = 0; e < _enemies.Count; e++)
            {
                if (_cut[e] || Vector3.Distance(_enemies[e].Feet + new Vector3(0f, TorsoHeight, 0f), barrel) > radius) continue;
                _cut[e] = true;
                flight.Kills++;
                flight.KillValue += Trust(e);
            }
        }
        return touched;
    }

    /// <summary>Where a flight that met the level at <paramref name="h"/> leaves the hero, and whether that is safe.</summary>
    private void Land(in RaycastHit h, Vector3 along, float alongX, ref Flight flight)
    {
        flight.End = h.Point;
        if (h.Normal.Y > 0.6f)
        {
            // On a floor: he goes limp at half the flight's speed and slides on the way he flew before he
            // gets up (about a quarter of the speed across, in units), unless a wall stops him first.
            float side = MathF.Sign(alongX);
            float slide = MathF.Min(MaxSlide, SlidePerSpeed * MathF.Abs(alongX));
            Vector3 low = h.Point + new Vector3(0f, 0.4f, 0f);
            if (slide > 0.1f && Physics.RaycastAsStepped(low, new Vector3(side, 0f, 0f), slide, _solid, out RaycastHit wall))
                slide = MathF.Max(0f, wall.Distance - 0.3f);
            Vector3 stop = low + new Vector3(side * slide, 0f, 0f);
            // Coming down at a ledge's end, he may as well fall short of it, or off it, as slide on along it.
            flight.Deadly = HazardBelow(h.Point, alongX, (int)(slide / 0.5f) + 2) || SlipsOffIntoHazard(h.Point);
            if (Physics.RaycastAsStepped(stop, -Vector3.UnitY, 30f, _solid, out RaycastHit ground))
            {
                flight.Rest = ground.Point + new Vector3(0f, 0.9f, 0f);
                if (!flight.Deadly) flight.Deadly = SlipsOffIntoHazard(ground.Point);
            }
            else
            {
                flight.Rest = stop;
                flight.Deadly = true;
            }
            flight.Drop = flight.Rest;
            return;
        }
        // A wall or a ceiling: the sword may stick (he hangs just short of it) or he drops to what is below.
        Vector3 hang = h.Point - along * 0.4f + new Vector3(0f, -0.3f, 0f);
        flight.Rest = hang;
        Vector3 dropFrom = hang;
        if (h.Normal.Y < -0.6f)
        {
            // Off a ceiling the limp body keeps its speed along it, as on a floor, and comes down further on,
            // perhaps past the end of what is below.
            float side = MathF.Sign(alongX);
            float slide = MathF.Min(MaxSlide, SlidePerSpeed * MathF.Abs(alongX));
            if (slide > 0.1f && Physics.RaycastAsStepped(hang, new Vector3(side, 0f, 0f), slide, _solid, out RaycastHit wall))
                slide = MathF.Max(0f, wall.Distance - 0.3f);
            dropFrom = hang + new Vector3(side * slide, 0f, 0f);
            flight.Deadly = HazardBelow(hang, alongX, (int)(slide / 0.5f) + 1);
        }
        if (Physics.RaycastAsStepped(dropFrom, -Vector3.UnitY, 30f, _solid, out RaycastHit floor))
        {
            flight.Drop = floor.Point + new Vector3(0f, 0.9f, 0f);
            flight.Deadly |= HazardBelow(floor.Point, 0f, 2) || SlipsOffIntoHazard(floor.Point);
        }
        else
        {
            flight.Drop = dropFrom;
            flight.Deadly = true;
        }
        for (int k = 0; k < _hazards.Count && !flight.Deadly; k++)
            if (_hazards[k].Segment(hang, dropFrom, 0.5f) || _hazards[k].Segment(dropFrom, flight.Drop, 0.5f)) flight.Deadly = true;
    }

    /// <summary>
    /// Whether a limp hero coming to rest at <paramref name="ground"/> near the edge of a ledge can slip off it
    /// (his body reaches past his middle) and tumble from what is below into a deadly area. A body left with
    /// its hips at a platform's end slides over it, slowly, long after the flight.
    /// </summary>
    private bool SlipsOffIntoHazard(Vector3 ground)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 beyond = ground + new Vector3(side * LimpBodyReach, 0.3f, 0f);
            // Still on the ledge there, or a wall beside him: he does not go over on this side.
            if (Physics.RaycastAsStepped(ground + new Vector3(0f, 0.3f, 0f), new Vector3(side, 0f, 0f), LimpBodyReach, _solid, out _)) continue;
            if (!Physics.RaycastAsStepped(beyond, -Vector3.UnitY, 30f, _solid, out RaycastHit below)) return true;
            if (below.Distance < LedgeDrop) continue;
            if (HazardBelow(below.Point, side, 4)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a hero coming down at <paramref name="landing"/>, or tumbling on from it the way he flew, could
    /// fall into a deadly area: one lies below a point of that tumble with nothing solid between.
    /// </summary>
    private bool HazardBelow(Vector3 landing, float alongX, int steps)
    {
        float side = MathF.Sign(alongX);
        for (int k = 0; k <= steps; k++)
        {
            Vector3 q = landing + new Vector3(side * k * 0.5f, 0.3f, 0f);
            foreach (Box h in _hazards)
            {
                if (q.X < h.Min.X - HazardMargin || q.X > h.Max.X + HazardMargin || q.Y < h.Min.Y) continue;
                float drop = q.Y - h.Max.Y;
                if (drop <= 0f || !Physics.RaycastAsStepped(q, -Vector3.UnitY, drop, _solid, out _)) return true;
            }
        }
        return false;
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    private static float SegmentToSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Short segments: sampling one against the other is close enough for a sword's reach.
        float best = float.MaxValue;
        for (int i = 0; i <= 4; i++)
            best = MathF.Min(best, SegmentDistance(Vector3.Lerp(a, b, i / 4f), c, d));
        return best;
    }

    /// <summary>An enemy as the bot sees it: where it stands, and the round area within which it strikes the hero.</summary>
    private readonly record struct Target(Vector3 Feet, string Name, Vector3 StrikeCentre, float StrikeReach);

    private struct Flight
    {
        public Vector3 Aim;
        public Vector3 End;
        public Vector3 Rest;
        public Vector3 Drop;
        public int Kills;
        public float KillValue;
        public bool Deadly;
        public bool ReachesGate;
        /// <summary>A strike ended it: the rest is where the limp body drops.</summary>
        public bool Struck;

        public readonly string Describe() => ReachesGate ? "to reach the gate"
            : FormattableString.Invariant($"to cut {Kills} and end at ({End.X:0.0}, {End.Y:0.0}), then ({Rest.X:0.0}, {Rest.Y:0.0}){(Drop != Rest ? FormattableString.Invariant($" or ({Drop.X:0.0}, {Drop.Y:0.0})") : "")}{(Struck ? " limp" : "")}");
    }
}
