using System.Diagnostics;

namespace Cartload.Game.Tests.Template;

/// <summary>
/// A real, tiny filesystem (a tmpfs of a few dozen KB) that a test can fill up, mounted for one test and
/// unmounted after it. Mounting needs root, as CI has; <see cref="SmallDiskFactAttribute"/> skips
/// the test where it is impossible.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> WhyNot = new(() =>
    {
        try
        {
            using var probe = new SmallDisk();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    });

    public SmallDisk(int kilobytes = 64)
    {
        Folder = Directory.CreateTempSubdirectory("cartload-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Folder) is { } error)
        {
            Directory.Delete(Folder);
            throw new InvalidOperationException($"Cannot mount a small tmpfs ({error.Trim()}): run the tests as root, as CI does.");
        }
    }

    /// <summary>Why a small disk cannot be made here, or null when it can.</summary>
    public static string? Unavailable => WhyNot.Value;

    public string Folder { get; }

    /// <summary>Writes a file until the disk refuses more; the files already there keep their bytes.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>Mounts the disk again read-only, as a read-only medium or a locked-down folder is.</summary>
    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Folder) is { } error)
        {
            throw new InvalidOperationException($"Cannot remount the small disk read-only: {error.Trim()}");
        }
    }

    public void Dispose()
    {
        Run("umount", Folder);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Still mounted by a process that has not exited: the folder is a leftover in the temp folder.
        }
    }

    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var p = Process.Start(start)!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : error;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why)
        {
            Skip = why;
        }
    }
}
