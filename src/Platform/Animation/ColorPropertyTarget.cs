using System.Reflection;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// Lets clips tint a component that has a public <c>Color</c> property but does not implement
/// <see cref="IColorTarget"/> (sprite renderers, images): the property is bound once as delegates.
/// </summary>
internal sealed class ColorPropertyTarget : IColorTarget
{
    private readonly Component owner;
    private readonly Func<Color> get;
    private readonly Action<Color> set;

    private ColorPropertyTarget(Component owner, Func<Color> get, Action<Color> set)
    {
        this.owner = owner;
        this.get = get;
        this.set = set;
    }

    public bool IsAlive => owner != null;

    public Color Color
    {
        get => get();
        set => set(value);
    }

    /// <summary>The object's colour target: an <see cref="IColorTarget"/>, else the first component with a Color property.</summary>
    public static IColorTarget? Find(GameObject go)
    {
        var direct = go.GetComponent<IColorTarget>();
        if (direct is not null) return direct;
        foreach (var c in go.GetComponents<Component>())
        {
            var p = c.GetType().GetProperty("Color", BindingFlags.Instance | BindingFlags.Public, null, typeof(Color), Type.EmptyTypes, null);
            if (p is null || !p.CanRead || !p.CanWrite || p.SetMethod is not { IsPublic: true }) continue;
            var getter = (Func<Color>)Delegate.CreateDelegate(typeof(Func<Color>), c, p.GetMethod!);
            var setter = (Action<Color>)Delegate.CreateDelegate(typeof(Action<Color>), c, p.SetMethod);
            return new ColorPropertyTarget(c, getter, setter);
        }
        return null;
    }
}
