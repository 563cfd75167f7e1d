using Lanekeep.Engine.Hosting;
using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>A persisted value that also travels in the player's remote record (restored from it, uploaded in it).</summary>
internal interface IRecordField
{
    void ToRecord(FirebasePlayerData record);
    void FromRecord(FirebasePlayerData record);
}

/// <summary>
/// One value of the profile: its key (with the mode's prefix or fixed), its default, the rules a read and a write
/// pass through, and the remote fields a write is mirrored to. Reads never throw: a wrong-typed entry reads as
/// its default (the store logs it).
/// </summary>
internal sealed class ProfileValue<T> : IRecordField where T : IEquatable<T>
{
    private readonly ModeKey? modeKey;
    private readonly string fixedKey;
    private readonly T fallback;
    private readonly Func<T, T>? onRead;
    private readonly Func<T, T>? onWrite;
    private readonly string[] remote;
    // The last stored value reported as corrected, per run, so a value read every frame is logged once.
    private readonly HostScoped<(bool Reported, T Value)> lastReport = new((false, default!));

    public ProfileValue(string literal, bool perMode, T fallback, Func<T, T>? onRead = null, Func<T, T>? onWrite = null, params string[] remote)
    {
        modeKey = perMode ? new ModeKey(literal) : null;
        fixedKey = literal;
        this.fallback = fallback;
        this.onRead = onRead;
        this.onWrite = onWrite;
        this.remote = remote;
    }

    /// <summary>Reading from the player's remote record; null when the value does not travel in it.</summary>
    public Func<FirebasePlayerData, T>? Restore { get; init; }

    /// <summary>Writing into the player's remote record.</summary>
    public Action<FirebasePlayerData, T>? Upload { get; init; }

    /// <summary>Says so in the log when a read had to change the stored value (once per stored value).</summary>
    public bool ReportCorrections { get; init; }

    public string Key => modeKey?.Current ?? fixedKey;

    public T Stored => Read(Key, fallback);

    public bool IsStored => Preferences.HasKey(Key);

    /// <summary>True when any mode's copy holds something other than the default: the profile has been played.</summary>
    public bool HoldsProgress()
    {
        if (modeKey is null) return Preferences.HasKey(fixedKey) && !Read(fixedKey, fallback).Equals(fallback);
        foreach (var key in modeKey.All)
            if (Preferences.HasKey(key) && !Read(key, fallback).Equals(fallback)) return true;
        return false;
    }

    public T Get()
    {
        T stored = Stored;
        if (onRead is null) return stored;
        T v = onRead(stored);
        if (ReportCorrections && !v.Equals(stored) && !(lastReport.Value.Reported && lastReport.Value.Value.Equals(stored)))
        {
            lastReport.Value = (true, stored);
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Preference '{0}' holds {1}; reading it as {2}.", Key, stored, v));
        }
        return v;
    }

    /// <returns>The value stored (after the write rule).</returns>
    public T Set(T value)
    {
        T v = onWrite is null ? value : onWrite(value);
        Write(Key, v);
        foreach (var field in remote) Mirror(field, v);
        return v;
    }

    public void ToRecord(FirebasePlayerData record) => Upload?.Invoke(record, Get());

    public void FromRecord(FirebasePlayerData record)
    {
        if (Restore is not null) Set(Restore(record));
    }

    // One generic path for the three stored types; the casts through object fold away for value types.
    private static T Read(string key, T fallback)
    {
        if (typeof(T) == typeof(int)) return (T)(object)Preferences.GetInt(key, (int)(object)fallback);
        if (typeof(T) == typeof(float)) return (T)(object)Preferences.GetFloat(key, (float)(object)fallback);
        return (T)(object)Preferences.GetString(key, (string)(object)fallback);
    }

    private static void Write(string key, T v)
    {
        if (typeof(T) == typeof(int)) Preferences.SetInt(key, (int)(object)v);
        else if (typeof(T) == typeof(float)) Preferences.SetFloat(key, (float)(object)v);
        else Preferences.SetString(key, (string)(object)v);
    }

    private static void Mirror(string field, T v)
    {
        if (typeof(T) == typeof(int)) ProfileSync.UserValue(field, (int)(object)v);
        else if (typeof(T) == typeof(float)) ProfileSync.UserValue(field, (float)(object)v);
        else ProfileSync.UserValue(field, (string)(object)v);
    }
}
