using System.Reflection;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;

/// <summary>
/// A list of callbacks set in the scene (<see cref="Calls"/>) and added from code (<see cref="AddListener"/>),
/// run in that order. A call whose object, component or method cannot be found logs an error naming it and
/// is skipped, and one that throws is logged with its object and component, so one broken binding does not
/// silence the rest.
/// </summary>
[Serializable]
public class EditorEvent
{
    public List<EditorCall> Calls = new();

    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++) Run(Calls[i]);
        for (int i = 0; i < _listeners.Count; i++)
        {
            Action listener = _listeners[i];
            try { listener(); }
            catch (Exception e) { Log.Exception(e, listener.Target ?? listener.Method.Name); }
        }
    }

    private static void Run(EditorCall call)
    {
        SceneObject? target = call.Target;
        if (target == null || target.IsDestroyed)
        {
            Log.Error($"Editor event: the object of the call to '{call.Method}' is missing.");
            return;
        }
        IReadOnlyList<Component> components = target.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed || c.GetType().Name != call.Component) continue;
            MethodInfo? method = Find(c.GetType(), call.Method);
            if (method == null) break;
            ParameterInfo[] parameters = method.GetParameters();
            object?[]? arguments = parameters.Length == 0 ? null : new[] { Argument(call, parameters[0].ParameterType) };
            try { method.Invoke(c, arguments); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, c); }
            return;
        }
        Log.Error($"Editor event: '{target.Name}' has no {call.Component} with a public method '{call.Method}'.");
    }

    private static MethodInfo? Find(Type type, string name)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            ParameterInfo[] p = m.GetParameters();
            if (p.Length == 0) return m;
            if (p.Length == 1 && IsArgumentType(p[0].ParameterType)) return m;
        }
        return null;
    }

    private static bool IsArgumentType(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(string) || t == typeof(bool) || t.IsEnum;

    private static object? Argument(EditorCall call, Type type)
    {
        if (type == typeof(float)) return call.FloatArgument;
        if (type == typeof(string)) return call.StringArgument;
        if (type == typeof(bool)) return call.BoolArgument;
        if (type.IsEnum) return Enum.ToObject(type, call.IntArgument);
        return call.IntArgument;
    }
}
