using System.Collections;
using Ragblade.Engine;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;

/// <summary>
/// Runs routines on behalf of other objects, one per owner key, so they go on while the owner is disabled
/// and can be replaced by key. A key is the owner itself or a text (equal texts are one key). The runner is
/// made on demand in each scene and dies with it.
/// </summary>
public class CoroutineSupprot : Component
{
    private static CoroutineSupprot? _instance;
    private static Runtime? s_runtime;

    public Dictionary<object, Routine?> ObjectsForHelp = new();

    public static void CheckInstance()
    {
        // A runner of an earlier run (a runtime since replaced) is as gone as a destroyed one.
        if (_instance != null && !_instance.IsDestroyed && s_runtime == Runtime.Current) return;
        s_runtime = Runtime.Current;
        _instance = SceneObject.Create("Coroutine Supprot").AddComponent<CoroutineSupprot>();
    }

    public static void StartSupportCoroutine(object ob, IEnumerator cor)
    {
        CheckInstance();
        CoroutineSupprot runner = _instance!;
        if (runner.ObjectsForHelp.TryGetValue(ob, out Routine? old))
        {
            if (old != null) runner.StopRoutine(old);
            runner.ObjectsForHelp.Remove(ob);
        }
        runner.ObjectsForHelp.Add(ob, runner.StartRoutine(cor));
    }

    public static void StopSupprotCoroutine(object ob)
    {
        CheckInstance();
        CoroutineSupprot runner = _instance!;
        if (!runner.ObjectsForHelp.TryGetValue(ob, out Routine? old)) return;
        runner.StopRoutine(old);
        runner.ObjectsForHelp.Remove(ob);
    }
}
