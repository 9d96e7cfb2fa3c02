using Golf.Platform;

namespace Golf.Fuzz;

/// <summary>
/// The settings file as the store opens it. A file it accepts must also survive a save: the store
/// writes it back and must read its own file without setting it aside as corrupt.
/// </summary>
public sealed class SettingsFileTarget : FuzzTarget
{
    private string folder = "";

    public override string Name => "settings";

    public override void Prepare()
    {
        string parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        folder = Path.Combine(parent, $"golf-fuzz-settings-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
    }

    public override void Run(byte[] input)
    {
        string file = Path.Combine(folder, "default.json");
        string aside = file + ".corrupt";
        File.Delete(aside);
        File.WriteAllBytes(file, input);
        var store = new SettingsStore(folder);
        if (File.Exists(aside))
            return; // refused and set aside, as it should be
        _ = store.GetString("AuthID") + store.GetInt("music_enabled");
        store.SetInt("fuzz", 1);
        if (!store.Save())
            throw new FuzzFindingException("an accepted settings file could not be saved again");
        _ = new SettingsStore(folder);
        if (File.Exists(aside))
            throw new FuzzFindingException("the store set aside a file it wrote itself");
    }

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("store", """{"ints":{"music_enabled":1,"GDPR_SEEN":0},"strings":{"AuthID":"a-1","PlayerName":"P\u00e9"}}"""u8.ToArray());
        yield return ("empty", "{}"u8.ToArray());
    }
}
