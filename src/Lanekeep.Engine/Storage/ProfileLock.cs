namespace Lanekeep.Engine.Storage;

/// <summary>
/// One process per profile: an exclusive lock on <c>&lt;profile&gt;.lock</c> held while the profile is open. The
/// operating system drops it when the process dies, so a crash never leaves the profile locked.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    private FileStream? stream;

    private ProfileLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    public string Path { get; }

    /// <exception cref="ProfileInUseException">another store, in this process or another, holds the profile.</exception>
    public static ProfileLock Acquire(string folder, string profile)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, profile + ".lock");
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process id, for whoever looks at the folder; the lock itself is what counts.
            fs.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            fs.Write(id, 0, id.Length);
            fs.Flush();
            return new ProfileLock(path, fs);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new ProfileInUseException(profile, e);
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}

/// <summary>The profile is already open in another window.</summary>
public sealed class ProfileInUseException : IOException
{
    public ProfileInUseException(string profile, Exception inner)
        : base($"Profile '{profile}' is already open in another window. Close it, or start with --profile NAME to play another profile.", inner)
    {
        Profile = profile;
    }

    public string Profile { get; }
}
