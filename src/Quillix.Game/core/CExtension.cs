// Small shared extensions: the text setter that yields to the coin counter's animation, sprites from
// pictures, safe callbacks, enumeration descriptions and colour alpha.
using System.ComponentModel;
using System.Reflection;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public static class CExtension
{
    /// <summary>
    /// Sets the label's text unless the coin counter has asked for its own animation to win
    /// (<see cref="Const.doScrumble"/>); either way that request is used up by this call.
    /// </summary>
    public static void SetText(this GameObject? obj, string? text)
    {
        var label = EngineObject.Exists(obj) ? obj.GetComponent<Text>() : null;
        if (!EngineObject.Exists(label)) return;
        if (!Const.doScrumble) label.text = text ?? "";
        Const.doScrumble = false;
    }

    public static void SetText(this Text? textComponent, string? text)
    {
        if (!EngineObject.Exists(textComponent) || text is null) return;
        if (!Const.doScrumble) textComponent.text = text;
        Const.doScrumble = false;
    }
}

public static class ComponentExtensions
{
    /// <summary>A sprite over the whole picture (centred pivot, which is how the engine places every sprite), named after it.</summary>
    public static Sprite? GetSprite(this byte[]? png, string name)
    {
        if (png is null || png.Length == 0) return null;
        try { return Sprite.FromPng(png, name); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or FormatException)
        {
            Log.Warning("[Sprite] '" + name + "' is not a readable picture: " + e.Message);
            return null;
        }
    }
}

public static class DelegatesExtensions
{
    public static void SafeInvoke(this Action? action) => action?.Invoke();

    public static void SafeInvoke<T>(this Action<T>? action, T arg) => action?.Invoke(arg);

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 a, T2 b) => action?.Invoke(a, b);
}

public static class EnumeratorExtensions
{
    /// <summary>The member's description attribute, or its name.</summary>
    public static string GetDescription<T>(this T enumerationValue) where T : struct
    {
        var type = enumerationValue.GetType();
        if (!type.IsEnum) throw new ArgumentException("EnumerationValue must be of Enum type", nameof(enumerationValue));
        var name = enumerationValue.ToString() ?? "";
        var member = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
        return member?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    public static void Each<T>(this IEnumerable<T> list, Action<T, int> action)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(action);
        var i = 0;
        foreach (var item in list) action(item, i++);
    }
}

public static class PluginExtension
{
    public static void SetColorAlpha(this Graphic? graphic, float a)
    {
        if (!EngineObject.Exists(graphic)) return;
        graphic.color = graphic.color with { a = a };
    }
}
