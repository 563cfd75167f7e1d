using System.Text.Json;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// Mirrors profile writes to the remote record, guarded: nothing is sent while a remote record is being applied
/// locally, while no identity is known, or while a first-launch restore is still pending (so local defaults can
/// never overwrite a real record).
/// </summary>
public static class ProfileSync
{
    public const string UIDKey = "UID";

    /// <summary>1 while the first-launch read of the remote record has not been answered.</summary>
    public const string RestorePendingKey = "RestorePending";

    private static readonly HostScoped<bool> writingLocally = new(false);

    /// <summary>True while a remote record is being applied locally.</summary>
    public static bool IsWritingLocally
    {
        get => writingLocally.Value;
        private set => writingLocally.Value = value;
    }

    public static IProfileMirror Mirror =>
        GameHost.Current.Services.TryGet<IProfileMirror>(out var m) ? m : Offline;

    public static string DeviceId =>
        GameHost.Current.Services.TryGet<IDeviceIdentity>(out var d) ? d.DeviceUniqueIdentifier ?? "" : "";

    /// <summary>The user identity; the device's identifier until one is stored.</summary>
    public static string UID
    {
        get => Preferences.GetString(UIDKey, DeviceId);
        set => Preferences.SetString(UIDKey, value ?? "");
    }

    public static bool IsRestorePending
    {
        get => Preferences.GetInt(RestorePendingKey, 0) == 1;
        set
        {
            if (value) Preferences.SetInt(RestorePendingKey, 1);
            else Preferences.DeleteKey(RestorePendingKey);
        }
    }

    public static bool CanMirror => !IsWritingLocally && !IsRestorePending && UID.Length > 0;

    public static void UserValue(string field, int value)
    {
        if (CanMirror) Mirror.SetUserValue(UID, field, value);
    }

    public static void UserValue(string field, float value)
    {
        if (CanMirror) Mirror.SetUserValue(UID, field, value);
    }

    public static void UserValue(string field, string value)
    {
        if (CanMirror) Mirror.SetUserValue(UID, field, value);
    }

    public static void Slots(IReadOnlyList<int> slots)
    {
        if (CanMirror) Mirror.SetSlots(UID, slots);
    }

    public static void UserData(FirebasePlayerData record)
    {
        if (CanMirror) Mirror.SetUserData(UID, record);
    }

    public static void Hero(string heroAssetName, string field, int value)
    {
        if (CanMirror) Mirror.SetHeroValue(UID, heroAssetName, field, value);
    }

    public static void HeroData(string heroAssetName, FirebasePlayerHeroData record)
    {
        if (CanMirror) Mirror.SetHeroData(UID, heroAssetName, record);
    }

    /// <summary>
    /// Creates or restores the user record. A found record is handed over (isFirst false); when none exists
    /// the defaults are written and handed over (isFirst true). A failed read hands over nothing and leaves the
    /// restore pending, to be retried at the next start.
    /// </summary>
    public static void PushNewUser(string uID, FirebasePlayerData defaultData, Action<FirebasePlayerData, bool> onComplete)
    {
        IsWritingLocally = true;
        if (string.IsNullOrEmpty(uID))
        {
            try { onComplete(defaultData, true); }
            finally
            {
                IsRestorePending = false;
                IsWritingLocally = false;
            }
            return;
        }
        IsRestorePending = true;
        var mirror = Mirror;
        mirror.ReadUserRecord(uID, read =>
        {
            try
            {
                UID = uID;
                switch (read.Status)
                {
                    case RemoteReadStatus.Found when read.Value is not null:
                        Log.Write("Fetching data");
                        Log.Write(JsonSerializer.Serialize(read.Value, RecordJsonContext.Default.FirebasePlayerData));
                        onComplete(read.Value, false);
                        IsRestorePending = false;
                        break;
                    case RemoteReadStatus.Missing:
                        mirror.CreateUserRecord(uID, defaultData);
                        onComplete(defaultData, true);
                        IsRestorePending = false;
                        break;
                    case RemoteReadStatus.Malformed:
                        // Mirroring resumes from the local profile; the bad record is not replaced by the defaults.
                        Log.Write("The player record is malformed; the local profile is kept");
                        IsRestorePending = false;
                        break;
                    default:
                        Log.Write("Could not read the player record; the restore is retried at the next start");
                        break;
                }
            }
            finally
            {
                IsWritingLocally = false;
            }
        });
    }

    private static readonly OfflineProfileMirror Offline = new();
}
