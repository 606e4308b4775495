using Ragblade.Engine.Timing;

namespace Ragblade.Engine.Diagnostics;

/// <summary>
/// Short messages for the player about things that went wrong outside the game (a damaged save, a save
/// that failed), shown on top of the screen for a few seconds of real time. The desktop host draws them.
/// </summary>
public sealed class Notices
{
    public const float DefaultSeconds = 6f;

    private readonly Clock _clock;
    private readonly List<Notice> _shown = new();
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);

    public Notices(Clock clock) => _clock = clock;

    /// <summary>Every notice shown in this run, oldest first.</summary>
    public IReadOnlyList<Notice> Shown => _shown;

    public Notice Show(string text, float seconds = DefaultSeconds)
    {
        var notice = new Notice(text, _clock.UnscaledTime, seconds);
        _shown.Add(notice);
        return notice;
    }

    /// <summary>Takes a notice off the screen now (one shown until the trouble it reports is over).</summary>
    public void Withdraw(Notice notice)
    {
        int i = _shown.IndexOf(notice);
        if (i >= 0) _shown[i] = notice with { Seconds = System.Math.Max(0f, _clock.UnscaledTime - notice.ShownAt) };
    }

    /// <summary>Shows the notice unless one of this key is still standing (until <see cref="Rearm"/>); true when shown.</summary>
    public bool ShowOnce(string key, string text, float seconds = DefaultSeconds)
    {
        if (!_onceKeys.Add(key)) return false;
        Show(text, seconds);
        return true;
    }

    /// <summary>Lets the next <see cref="ShowOnce"/> of the key show again (the trouble it reported is over).</summary>
    public void Rearm(string key) => _onceKeys.Remove(key);

    /// <summary>Whether a notice is on the screen now.</summary>
    public bool IsShowing(Notice notice) => _clock.UnscaledTime < notice.ShownAt + notice.Seconds;
}
