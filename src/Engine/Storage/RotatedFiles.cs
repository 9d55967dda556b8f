namespace Engine.Storage;

/// <summary>Rotation of a file that only grows, such as a log: the current file and a few numbered older ones.</summary>
public static class RotatedFiles
{
    /// <summary>
    /// Moves <paramref name="path"/> to "&lt;path&gt;.1", ".1" to ".2" and so on, dropping the one past
    /// <paramref name="keepFiles"/>; with none to keep the file is simply deleted.
    /// </summary>
    public static void Shift(string path, int keepFiles)
    {
        if (keepFiles == 0)
        {
            File.Delete(path);
            return;
        }
        var oldest = $"{path}.{keepFiles}";
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = keepFiles - 1; n >= 1; n--)
        {
            var from = $"{path}.{n}";
            if (File.Exists(from)) File.Move(from, $"{path}.{n + 1}");
        }
        File.Move(path, $"{path}.1");
    }
}
