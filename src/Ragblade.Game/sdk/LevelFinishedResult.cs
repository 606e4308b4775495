namespace Vantrel;

/// <summary>How a level ended, as the publisher's SDK takes it.</summary>
public enum LevelFinishedResult
{
    win = 0,
    lose = 1,
    manual_restart = 2,
}
