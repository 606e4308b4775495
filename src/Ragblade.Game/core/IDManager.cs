using System.Globalization;
using Ragblade.Engine;
using Ragblade.Engine.Scene;

/// <summary>Hands out identifiers for collectable objects, unique within the scene's list.</summary>
public class IDManager : Component
{
    private static IDManager? _instance;

    public List<string> InstacneIDS = new();

    public static void CheckInstance()
    {
        if (_instance != null && !_instance.IsDestroyed) return;
        _instance = Runtime.Current?.FindFirst<IDManager>();
    }

    public static string GetUniqueInstanceID()
    {
        CheckInstance();
        IDManager manager = _instance ?? throw new InvalidOperationException("The scene has no IDManager.");
        string candidate = "00000";
        while (manager.InstacneIDS.Contains(candidate)) candidate = GetRandomStr(5);
        manager.InstacneIDS.Add(candidate);
        return candidate;
    }

    /// <summary>Pieces are drawn from -1 to 9, so an identifier is 5 to 10 characters long.</summary>
    public static string GetRandomStr(int length)
    {
        string text = "";
        for (int i = 0; i < length; i++) text += Rng.Range(-1, 10).ToString(CultureInfo.InvariantCulture);
        return text;
    }
}
