using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Countersteer.Engine;

/// <summary>
/// Reads a small data file (settings, part records) that a player can swap for anything. Only a regular file with
/// content is read, and never more than a cap: a pipe would hang the start on opening, and a link to an endless
/// device would read until memory runs out. Links are followed to the file they end at.
/// </summary>
public static class SmallFile
{
    public static bool TryReadText(string path, int maxBytes, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? problem)
    {
        text = null;
        try
        {
            FileSystemInfo target = new FileInfo(path);
            if (target.LinkTarget is not null) target = target.ResolveLinkTarget(returnFinalTarget: true) ?? target;
            if (target is not FileInfo file || !file.Exists)
            {
                problem = Directory.Exists(target.FullName) ? "is a folder" : "does not exist";
                return false;
            }
            // Pipes, sockets, devices and /proc entries all report no size; a regular file without content holds
            // nothing to read either, so all of them are refused without ever being opened.
            if (file.Length == 0)
            {
                problem = "is empty or not a regular file";
                return false;
            }
            if (file.Length > maxBytes)
            {
                problem = TooBig(maxBytes);
                return false;
            }
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var buffer = new byte[maxBytes + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            // It may have grown since we looked.
            if (read > maxBytes)
            {
                problem = TooBig(maxBytes);
                return false;
            }
            text = new UTF8Encoding(false).GetString(buffer, 0, read);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "could not be read (" + e.Message + ")";
            return false;
        }
    }

    static string TooBig(int maxBytes) => "is larger than " + (maxBytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB";
}
