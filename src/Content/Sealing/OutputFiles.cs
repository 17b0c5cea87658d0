namespace Ondravel.Content.Sealing;

/// <summary>Writes output files whole: a reader never sees half a file, and an unchanged file is not touched.</summary>
public static class OutputFiles
{
    /// <summary>Writes the bytes unless the file already holds exactly them; true when it wrote.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return false;
        Write(path, bytes);
        return true;
    }

    public static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".writing";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
