using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// Copies of templates by asset path: a plain copy, or one placed under a parent with a neutral
/// local placement. A missing template is logged with its path and nothing is handed back.
/// </summary>
public static class TemplateCopy
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>A new copy of the template at the path, or null (with an error line) when there is none.</summary>
    public static T? ResourceLoad<T>(string path) where T : class
    {
        // Templates are the one kind of asset copied on load; the template itself is never handed out.
        T? copy = typeof(T) == typeof(GameObject) ? Templates.Instantiate(path) as T : null;
        if (copy is null)
            Log.Error("the path obj is null, check the path" + path);
        return copy;
    }

    /// <summary>Instantiates a template under a parent with a neutral local placement.</summary>
    public static GameObject? ResourceLoad(string path, Transform parent)
    {
        GameObject? obj = ResourceLoad<GameObject>(path);
        if (obj is null)
            return null;
        obj.Name = RemoveName(obj.Name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        return obj;
    }

    /// <summary>The name of an instantiated copy without its "(Clone)" suffix: Item(1)(Clone) becomes Item(1).</summary>
    public static string RemoveName(string name)
    {
        int start = name.LastIndexOf('(');
        if (start < 0)
            return name;
        return name.Remove(start, Math.Min(CloneSuffix.Length, name.Length - start));
    }

    /// <summary>Marks every child for destruction at the end of the frame, the last child first.</summary>
    public static void ClearAllChild(Transform parentTrans)
    {
        for (int i = parentTrans.ChildCount - 1; i >= 0; i--)
            Scene.Destroy(parentTrans.GetChild(i).GameObject);
    }

    public static void ClearAllChild(GameObject parentObj) => ClearAllChild(parentObj.Transform);
}
