namespace Platform.Storage;

/// <summary>Writes a whole file so that a reader, or the next run after a kill, sees the old text or the new, never half.</summary>
public static class AtomicFile
{
    /// <param name="durable">Also push the text to the disk before the rename, so it survives a power cut (costs a sync).</param>
    public static void WriteAllText(string path, string text, bool durable = false)
    {
        string temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            if (durable)
            {
                stream.Flush(flushToDisk: true);
            }
        }

        File.Move(temporary, path, overwrite: true);
    }
}
