namespace Engine.Scenes;

/// <summary>Hands out instance ids; ids are never reused within a process, so they stay unique among live objects.</summary>
internal static class InstanceIds
{
    private static int _last;

    public static int Next() => Interlocked.Increment(ref _last);
}
