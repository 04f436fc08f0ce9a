namespace Engine.Preferences;

/// <summary>The advisory lock file that keeps a store to one game instance.</summary>
/// <remarks>
/// The lock is the runtime's exclusive file share on "&lt;store&gt;.lock" (an flock on Unix), held for the
/// store's lifetime; the kernel drops it when the process dies, so a crash never leaves a stale lock.
/// It is taken before the database is touched, so a second instance can never be mistaken for a damaged file.
/// The lock file itself is left in place: deleting it on close would let two instances lock different files.
/// </remarks>
internal static class StoreLock
{
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;

    public static string PathFor(string storePath) => storePath + ".lock";

    /// <exception cref="PreferenceStoreInUseException">Another holder has the lock.</exception>
    public static FileStream Acquire(string storePath)
    {
        try
        {
            return new FileStream(PathFor(storePath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsConflict(ex))
        {
            throw new PreferenceStoreInUseException(storePath, ex);
        }
    }

    private static bool IsConflict(IOException ex)
    {
        if (ex is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            int code = ex.HResult & 0xFFFF;
            return code is WindowsSharingViolation or WindowsLockViolation;
        }

        // On Unix the runtime reports the failed flock with the raw errno.
        return ex.HResult == (OperatingSystem.IsLinux() ? LinuxWouldBlock : MacWouldBlock);
    }
}
