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
    private const int StruckWaitFrames = 6;

    private readonly Runtime _runtime;
    private readonly FlightPlanner _planner;
    private LevelController? _level;
    private int _frame;
    private int _phaseFrame;
    private int _readyFor;
    private Phase _phase = Phase.Settling;
    private Vector2 _press;
    private Vector2 _drag;
    private PlayerCharacter? _watchedHero;
    private bool _struck;

    public AutoPlayer(Runtime runtime)
    {
        _runtime = runtime;
        _planner = new FlightPlanner(runtime);
    }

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
        WatchHero(hero);
        _phaseFrame++;
        switch (_phase)
        {
            case Phase.Settling:
                if (_phaseFrame >= SettleFrames && panel.WorldPerPixel.X > 0f) Enter(Phase.Waiting);
                break;
            case Phase.Waiting:
                _readyFor = IsReady(hero) ? _readyFor + 1 : 0;
                // Struck while he waits (lying beside an enemy, hanging in its reach, standing in a trap): he goes
                // at once, whatever state he is in, instead of waiting for the next blow.
                bool struck = _struck && _phaseFrame >= StruckWaitFrames && !InFlight(hero);
                if (_readyFor < ReadyFrames && _phaseFrame < GiveUpWaitingFrames && !struck) break;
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
                _struck = false;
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

    private void WatchHero(PlayerCharacter hero)
    {
        if (hero == _watchedHero) return;
        _watchedHero = hero;
        hero.ReceivedDamage += damage => _struck = true;
        hero.ReceivedDamage += damage => Trace?.WriteLine(FormattableString.Invariant(
            $"  hit for {damage:0.#} at ({hero.Transform.Position.X:0.0}, {hero.Transform.Position.Y:0.0}), health {hero.CurrentHealth:0.#} of {hero.MaxHealth:0.#}, frame {_frame}{_planner.Nearest(hero.Transform.Position)}"));
    }

    private static bool InFlight(PlayerCharacter hero) => hero.GetComponentInChildren<PlayerMovment>()?.InFly ?? false;

    /// <summary>The hero may fling again: it stands after a landing, or hangs still from its stuck sword.</summary>
    private static bool IsReady(PlayerCharacter hero)
    {
        PlayerMovment? movement = hero.GetComponentInChildren<PlayerMovment>();
        if (movement == null || movement.InFly) return false;
        return movement.IsGrounded || movement.SwordStuck;
    }

    /// <summary>The world offset from the hero to drag for (see <see cref="FlightPlanner"/>).</summary>
    private Vector3 ChooseAim(PlayerCharacter hero)
    {
        Vector3 from = Where(hero);
        Vector3 aim = _planner.Plan(from);
        if (_planner.Outcome.Length > 0) Trace?.WriteLine(_planner.Outcome);
        Trace?.WriteLine(FormattableString.Invariant(
            $"fling {Flings + 1}: from ({from.X:0.0}, {from.Y:0.0}) by ({aim.X:0.0}, {aim.Y:0.0}) towards {_planner.Goal}, {_planner.Expectation}"));
        return aim;
    }

    /// <summary>
    /// Where the hero is for planning: where he stands or hangs, or, lying limp (for example while he slides out
    /// from under a low platform), where his hips are, not where his standing body was left.
    /// </summary>
    private static Vector3 Where(PlayerCharacter hero)
    {
        PlayerMovment? movement = hero.GetComponentInChildren<PlayerMovment>();
        if (movement == null || movement.IsGrounded || movement.SwordStuck) return hero.Transform.Position;
        Transform? hips = hero.GetComponentInChildren<RagdollController>()?.RootBone?.Transform;
        return hips?.Position ?? hero.Transform.Position;
    }

    private enum Phase { Settling, Waiting, Dragging }
}
