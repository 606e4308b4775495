using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// The development overlay that shows the game's log on screen, one coloured line per message and one per
/// stack trace; each line tweens to the message colour, fades out and goes. One overlay serves the whole
/// run: a second one placed in a later scene removes itself. It is a tool for whoever develops the game: its
/// lines are drawn only while the development keys are on (--dev), so a player never sees them, but they are
/// made and kept all the same.
/// </summary>
public class DisplayLog : Component
{
    public static DisplayLog? Instance { get; private set; }

    [Serialized] private GridLayout? _gridLayout;
    [Serialized] private UIText? _labelTemplate;
    [Serialized] private float _messageDuration = 3f;
    [Serialized] private float _toDestroyMessageDuration = 1f;
    [Serialized] private Vector4 _messageColor = new(1f, 1f, 1f, 1f);
    [Serialized] private bool _logMessages = false;
    [Serialized] private bool _logExcations = true;
    [Serialized] private bool _logErrors = true;
    [Serialized] private bool _logWarrnings = false;
    // With every message shown the game logs about a hundred lines a second; the oldest make room.
    [Serialized] private int _maxLines = 40;
    // Drawn for players too when off.
    [Serialized] private bool _developmentOnly = true;

    private readonly List<SceneObject> _lines = new();
    private Canvas? _canvas;
    private bool _makingLine;
    private bool _reportedMissing;

    public int LineCount
    {
        get
        {
            PruneGoneLines();
            return _lines.Count;
        }
    }

    /// <summary>The lines on screen, oldest first.</summary>
    public IEnumerable<UIText> Lines
    {
        get
        {
            PruneGoneLines();
            foreach (SceneObject line in _lines) yield return line.GetComponent<UIText>()!;
        }
    }

    /// <summary>Puts one line on screen.</summary>
    public static void Print(string message)
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Log.Error("Log is not inited");
            return;
        }
        Instance.Show(message);
    }

    protected override void OnCreate()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossSceneLoads();
        Instance = this;
        Log.MessageLogged += OnMessageLogged;
        _canvas = GetComponent<Canvas>();
        ShowForDevelopment();
    }

    protected override void OnAfterFrame() => ShowForDevelopment();

    /// <summary>Whether the lines are drawn: always, or only while the development keys are on.</summary>
    public bool IsShown => _canvas != null && _canvas.Enabled;

    private void ShowForDevelopment()
    {
        if (_canvas == null) return;
        bool shown = !_developmentOnly || Runtime.Current is { DevelopmentKeys: true };
        if (_canvas.Enabled != shown) _canvas.Enabled = shown;
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Log.MessageLogged -= OnMessageLogged;
        Instance = null;
    }

    private void OnMessageLogged(string message, string stack, LogKind kind)
    {
        // An overlay of a run that ended without quitting no longer owns the screen.
        if (Instance != this)
        {
            Log.MessageLogged -= OnMessageLogged;
            return;
        }
        // A message raised while a line is being made (a broken template that logs) would make lines without end.
        if (_makingLine) return;
        string? prefix = kind switch
        {
            LogKind.Error => _logErrors ? "<color='red'>" : null,
            LogKind.Warning => _logWarrnings ? "<color='yellow'>" : null,
            LogKind.Exception => _logExcations ? "<color='red'>" : null,
            _ => _logMessages ? "<color='black'>" : null,
        };
        if (prefix == null) return;
        Show(prefix + message + "</color>");
        Show(prefix + stack + "</color>");
    }

    private void Show(string message)
    {
        if (_makingLine) return;
        _makingLine = true;
        try
        {
            MakeLine(message);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        finally
        {
            _makingLine = false;
        }
    }

    private void MakeLine(string message)
    {
        // The template or the list may have belonged to a scene that is gone.
        if (_labelTemplate == null || _labelTemplate.IsDestroyed || _gridLayout == null || _gridLayout.IsDestroyed)
        {
            if (!_reportedMissing) Log.Warning($"{Name}: the on-screen log has no line template or list, so lines are not shown.");
            _reportedMissing = true;
            return;
        }
        PruneGoneLines();
        while (_lines.Count >= System.Math.Max(1, _maxLines)) RemoveLine(_lines[0]);

        UIText text = SceneObject.Clone(_labelTemplate, _gridLayout.Transform);
        SceneObject line = text.SceneObject;
        text.Text = message;
        line.Transform.LocalScale = Vector3.One;
        _lines.Add(line);

        CanvasGroup? group = line.GetComponent<CanvasGroup>();
        // Lines keep their pace in slow motion and at pause: they belong to no level.
        text.TweenColor(_messageColor, _messageDuration).SetUpdate(true).OnComplete(() =>
        {
            if (line.IsDestroyed) return;
            if (group == null) RemoveLine(line);
            else group.TweenFade(0f, _toDestroyMessageDuration).SetUpdate(true).OnComplete(() => RemoveLine(line));
        });
    }

    private void RemoveLine(SceneObject line)
    {
        _lines.Remove(line);
        if (line.IsDestroyed) return;
        // Out of the list at once; the object itself goes at the end of the frame.
        line.SetActive(false);
        SceneObject.Destroy(line);
    }

    private void PruneGoneLines()
    {
        for (int i = _lines.Count - 1; i >= 0; i--)
            if (_lines[i].IsDestroyed) _lines.RemoveAt(i);
    }
}
