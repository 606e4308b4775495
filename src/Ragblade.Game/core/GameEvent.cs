namespace GameController;

/// <summary>Names the level controller operation an interface button calls.</summary>
public enum GameEvent
{
    ShowGameView = 0,
    Start = 1,
    Restart = 2,
    Lose = 3,
    Win = 4,
    // Bound to nothing: a paused-looking button that does not touch the level flow.
    Pause = 5,
    NextLevel = 6,
}
