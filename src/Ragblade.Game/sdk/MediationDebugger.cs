/*
 * Builds a rich-text status report from whatever VantrelIntegration.Sdk holds and writes it into a
 * UI text. Show is the static way in and goes through Instance, which OnCreate claims and
 * OnDestroyed releases. Open draws the first report at once; OnFrame then redraws it at the
 * refresh interval until a click reaches Close. The report only reads the SDK's state and does not
 * install or start it.
 */
using System.Text;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Vantrel;

namespace SDKIntegration;

/// <summary>
/// The ad-mediation SDK's debugger as it stands on this machine: a panel over the game that shows the
/// publisher SDK stand-in's state, refreshed while it is open; a tap on it closes it. One for the run.
/// </summary>
public class MediationDebugger : Component, IPointerClickHandler
{
    public static MediationDebugger? Instance { get; private set; }

    [Serialized] private SceneObject? _panel;
    [Serialized] private UIText? _text;
    [Serialized] private float _refreshSeconds = 0.25f;

    private float _sinceRefresh;

    /// <summary>
    /// Read from the panel itself, so no separate flag has to be kept in step; without a panel it
    /// is false and OnFrame does nothing.
    /// </summary>
    public bool IsOpen => _panel != null && _panel.ActiveSelf;

    public string Text => _text?.Text ?? "";

    /// <summary>Opens the debugger, or says why it cannot.</summary>
    public static void Show()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Log.Warning("The mediation debugger is not in this run.");
            return;
        }
        Instance.Open();
    }

    protected override void OnCreate()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            // A second copy removes its own object. Instance still names the first, so the check
            // in OnDestroyed keeps this removal from clearing it.
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
        _panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void Open()
    {
        _panel?.SetActive(true);
        Refresh();
        Log.Info("Mediation debugger opened.");
    }

    public void Close() => _panel?.SetActive(false);

    public void OnPointerClick(PointerEventData eventData) => Close();

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        // Unscaled time keeps the report refreshing while game time is slowed or stopped. With
        // 0.25 s and frames of 0.02 s, the redraw comes on the 13th frame.
        _sinceRefresh += Ragblade.Engine.Timing.Time.UnscaledDeltaTime;
        if (_sinceRefresh >= _refreshSeconds) Refresh();
    }

    private void Refresh()
    {
        _sinceRefresh = 0f;
        if (_text == null || _text.IsDestroyed) return;
        var s = new StringBuilder("<color=yellow>Mediation debugger</color>\n");
        IVantrelSdk? sdk = VantrelIntegration.Sdk;
        // The details come from AnalyticsFileSdk alone; another SDK is reported by its type name.
        // Sdk is read directly, because Require would use up the one-time warning about a missing
        // SDK.
        if (sdk is AnalyticsFileSdk file)
        {
            s.Append("Publisher SDK: stand-in, no network\n");
            s.Append("Started: ").Append(file.IsStarted ? "yes" : "no");
            if (file.UserId.Length > 0) s.Append(", user ").Append(file.UserId);
            s.Append('\n');
            s.Append("Reports written: ").Append(file.CallsWritten);
            if (file.CallsLost > 0) s.Append(", <color=red>lost: ").Append(file.CallsLost).Append("</color>");
            s.Append('\n');
            s.Append("Last call: ").Append(file.LastCall.Length > 0 ? file.LastCall : "none").Append('\n');
            s.Append("Level in progress: ").Append(file.LevelInProgress.Length > 0 ? file.LevelInProgress : "none").Append('\n');
            s.Append("File: ").Append(file.FilePath).Append('\n');
        }
        else s.Append("Publisher SDK: ").Append(sdk == null ? "not installed" : sdk.GetType().Name).Append('\n');
        s.Append("Ad networks: none on this machine\n");
        s.Append("<color=grey>Tap to close</color>");
        _text.Text = s.ToString();
    }
}
