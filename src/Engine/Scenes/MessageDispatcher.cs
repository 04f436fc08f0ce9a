/*
 * Looks up methods by name through reflection and runs them on one object's behaviours. Send walks
 * a copy of the component list, and Find's results, misses included, stay in a static cache shared
 * by all scenes.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Logging;

namespace Engine.Scenes;

/// <summary>Calls a named parameterless method on an object's behaviours (for animation events and the like).</summary>
internal static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static bool Send(SceneObject target, string methodName)
    {
        var any = false;
        foreach (var component in new ComponentSnapshot(target.Components))
        {
            if (component is not Behaviour { IsActiveAndEnabled: true } behaviour)
                continue;
            var method = Methods.GetOrAdd((behaviour.GetType(), methodName), static key => Find(key.Item1, key.Item2));
            if (method is null)
                continue;
            // Set before the call, so a method that throws still counts as received.
            any = true;
            try
            {
                method.Invoke(behaviour, null);
            }
            catch (TargetInvocationException e)
            {
                PlatformLog.Error($"{behaviour.GetType().Name}.{methodName} failed: {e.InnerException}");
            }
        }
        return any;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Goes up one declaring type at a time because reflection on a derived type leaves out
        // private methods of its bases; the most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null)
                return method;
        }
        return null;
    }
}
