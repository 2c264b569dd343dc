// The local content folders, moving and clearing the files in them, and the save and load of content
// files in their one-string file format.
using Quillix.Engine;
using Quillix.Game;

namespace JsonUtil;

public static partial class JsonUtils
{
    private static string? _mainJsonFolderPath;
    private static string? _downloadJsonFolderPath;
    private static string? _localJsonFolderPath;

    static JsonUtils() => GameState.Register(ResetFolders);

    /// <summary>The complete downloaded set that the loaders read (ends with a separator).</summary>
    public static string mainJsonFolderPath =>
        _mainJsonFolderPath ??= Application.persistentDataPath + "/Saves/GameData/";

    /// <summary>Staging folder of a download in progress (ends with a separator).</summary>
    public static string downloadJsonFolderPath =>
        _downloadJsonFolderPath ??= Application.persistentDataPath + "/Saves/DownloadedGameData/";

    /// <summary>The packaged, read-only content folder; recorded only.</summary>
    public static string localJsonFolderPath => _localJsonFolderPath ??= Resources.Root;

    /// <summary>Creates the local content folder and the staging folder when they are missing.</summary>
    public static void CreateFolders()
    {
        Directory.CreateDirectory(mainJsonFolderPath);
        Directory.CreateDirectory(downloadJsonFolderPath);
    }

    /// <summary>
    /// Moves every file of <paramref name="source"/> into <paramref name="destination"/>, replacing
    /// same-named files; the version file goes last and only when every other file moved. False when
    /// any file failed (logged).
    /// </summary>
    public static bool MoveAllFiles(string source, string destination)
    {
        if (!Directory.Exists(source)) return true;
        string[] files;
        try { files = Directory.GetFiles(source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("__________ MoveAllFiles Exception " + e.Message);
            return false;
        }
        var ordered = files.OrderBy(f => Path.GetFileName(f) == ContentFiles.Version ? 1 : 0).ToArray();
        var ok = true;
        foreach (var file in ordered)
        {
            var name = Path.GetFileName(file);
            if (name == ContentFiles.Version && !ok)
            {
                Log.Error("__________ MoveAllFiles Exception: the version file stays out, as the set did not move whole");
                continue;
            }
            try
            {
                Directory.CreateDirectory(destination);
                var target = Path.Combine(destination, name);
                if (File.Exists(target)) File.Delete(target);
                File.Move(file, target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("__________ MoveAllFiles Exception " + e.Message);
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Deletes every file directly in <paramref name="dir"/>; one that cannot go is logged and the rest still go.</summary>
    public static void DeleteAllFilesInDir(string dir)
    {
        Log.Info("Just above the   deleting funct" + dir);
        if (!Directory.Exists(dir)) return;
        Log.Info("inside the deleting funct");
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("___________ DeleteAllFilesInDir Exception " + e.Message);
            return;
        }
        foreach (var file in files)
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("___________ DeleteAllFilesInDir Exception " + e.Message);
            }
        }
    }

    /// <summary>
    /// Creates or overwrites <paramref name="path"/> with <paramref name="text"/> in the local file format.
    /// A failure goes to <paramref name="onFail"/> as the message followed by "--filePath:-" and the path.
    /// <paramref name="onComplete"/> is accepted but never called: callers learn of success by not failing.
    /// </summary>
    public static void Save(string text, string path, Action? onComplete = null, Action<string>? onFail = null)
    {
        _ = onComplete;
        string? temp = null;
        try
        {
            ArgumentNullException.ThrowIfNull(text);
            ArgumentException.ThrowIfNullOrEmpty(path);
            var bytes = StringFile.Encode(text);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside the target and renamed over it, so a crash leaves the old file or the new one.
            temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException or System.Text.EncoderFallbackException)
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception de) when (de is IOException or UnauthorizedAccessException) { }
            }
            onFail?.Invoke(e.Message + "--filePath:-" + path);
        }
    }

    /// <summary>The text stored in <paramref name="path"/>, or null when it is missing or damaged (logged).</summary>
    public static string? Load(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Nothing larger than a download may be can be a content file: such a file is not read into memory.
            if (stream.Length > StringFile.LargestFileFor(maxDownloadBytes))
            {
                Log.Error($"__________ JsonUtils.Load  Exception: '{path}' is {stream.Length} bytes, larger than any content file");
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            if (StringFile.TryDecode(bytes, out var text, out var problem))
            {
                if (System.Text.Encoding.UTF8.GetByteCount(text) <= maxDownloadBytes) return text;
                problem = "holds a text larger than any download may be";
            }
            Log.Error($"__________ JsonUtils.Load  Exception: '{path}' {problem}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("__________ JsonUtils.Load  Exception: " + e.Message);
            return null;
        }
    }

    private static void ResetFolders()
    {
        _mainJsonFolderPath = null;
        _downloadJsonFolderPath = null;
        _localJsonFolderPath = null;
    }
}
