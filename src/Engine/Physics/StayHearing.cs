using System.Collections.Concurrent;

namespace TetherArena.Engine.Physics;

/// <summary>
/// Which stay reports a component's type hears: a handler whose stay method is the interface's
/// own empty one hears nothing there, so the reports that come every step of every touching pair
/// are not handed to it (a fighter's eight components, for the one that listens).
/// </summary>
internal static class StayHearing
{
    [Flags]
    public enum Kinds : byte
    {
        None = 0,
        Known = 1,
        Trigger = 2,
        Collision = 4,
    }

    private static readonly ConcurrentDictionary<Type, Kinds> ByType = new();

    /// <summary>Whether the component hears stay reports of triggers (or of solid contacts).</summary>
    public static bool Hears(Component c, bool trigger)
    {
        var kinds = c.StayHearing;
        if (kinds == Kinds.None)
        {
            kinds = ByType.GetOrAdd(c.GetType(), Of);
            c.StayHearing = kinds;
        }
        return (kinds & (trigger ? Kinds.Trigger : Kinds.Collision)) != 0;
    }

    public static Kinds Of(Type type)
    {
        var kinds = Kinds.Known;
        if (Overrides(type, typeof(ITriggerHandler), nameof(ITriggerHandler.OnTriggerStay)))
        {
            kinds |= Kinds.Trigger;
        }
        if (Overrides(type, typeof(ICollisionHandler), nameof(ICollisionHandler.OnCollisionStay)))
        {
            kinds |= Kinds.Collision;
        }
        return kinds;
    }

    // Implemented by the type or a base of it, not left to the interface's own empty method.
    private static bool Overrides(Type type, Type handler, string method)
    {
        if (!handler.IsAssignableFrom(type))
        {
            return false;
        }
        var map = type.GetInterfaceMap(handler);
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == method)
            {
                return map.TargetMethods[i].DeclaringType != handler;
            }
        }
        return true;
    }
}
