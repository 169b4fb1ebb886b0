using Engine.Core.Diagnostics;

namespace Engine.Core.Platform;

/// <summary>Facts about the device the application runs on.</summary>
public static class SystemInfo
{
    public const string DEVICE_ID_FILE_NAME = "device-id";

    private static string? _deviceUniqueIdentifier;

    /// <summary>
    /// A stable identifier of this installation: a random id created on first use and kept in the
    /// persistent data folder, so no hardware serial leaves the machine.
    /// </summary>
    public static string DeviceUniqueIdentifier => _deviceUniqueIdentifier ??= LoadOrCreateDeviceId();

    /// <summary>Uses <paramref name="id"/> for the rest of the run instead of the stored one (a scripted run that must look the same each time).</summary>
    public static void SetDeviceUniqueIdentifier(string id)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        _deviceUniqueIdentifier = id;
    }

    private static string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(Application.PersistentDataPath, DEVICE_ID_FILE_NAME);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(stored, "N", out _))
                {
                    return stored;
                }
            }
            var created = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Application.PersistentDataPath);
            var temp = path + ".tmp";
            File.WriteAllText(temp, created);
            File.Move(temp, path, overwrite: true);
            return created;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a writable data folder the id only lasts for this run.
            Log.Warning("[SystemInfo] device id not stored: " + e.Message);
            return Guid.NewGuid().ToString("N");
        }
    }
}
