/*
 * Builds the release archives once through a shared fixture and tests them as a player would meet
 * them. The fixture's constructor publishes and unpacks, so a failure there stops the tests before
 * they begin. Its run methods prepare an environment in Home and pass it to Start, which launches
 * the process and collects its output. The install tests list the files of a temporary home before
 * and after the scripts and compare the lists, so a missing file and an extra one both fail.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Cartload.Desktop.Tests;

/// <summary>
/// The archives a player downloads, built by scripts/publish.sh once for the class: the Linux one
/// unpacked into a fresh folder and run from there with no .NET and no package cache around, its
/// install and uninstall scripts run against a temporary home, the Windows one read as a listing.
/// </summary>
public sealed class PublishedBuildTests : IClassFixture<PublishedArchives>
{
    private readonly PublishedArchives _archives;

    /// <summary>
    /// xUnit creates this class anew for each test but passes in the same fixture, so the slow
    /// publish happens once.
    /// </summary>
    public PublishedBuildTests(PublishedArchives archives) => _archives = archives;

    [Fact]
    public void The_unpacked_linux_build_runs_headless_without_dotnet_and_makes_the_save()
    {
        using var home = new TempFolder("home");
        var data = Path.Combine(home.Path, "data");

        var version = _archives.RunGame(home.Path, "--version");
        var run = _archives.RunGame(home.Path, "--headless", "--frames", "120", "--data-dir", data);

        Assert.True(version.ExitCode == 0, version.Output);
        Assert.Equal(PublishedArchives.Version, version.Output.Trim());
        Assert.True(run.ExitCode == 0, run.Output);
        var save = Path.Combine(data, "saves.db");
        Assert.True(File.Exists(save), $"no save file after the run. Output:\n{run.Output}");
        // An SQLite database begins with these 15 characters and a zero byte, 16 bytes in all.
        // This shows a real database was written and not merely a file with the right name.
        Assert.Equal("SQLite format 3\0"u8.ToArray(), File.ReadAllBytes(save)[..16]);
    }

    [WindowFact]
    public void The_unpacked_build_opens_its_window_and_a_broken_controls_file_costs_one_log_line()
    {
        using var home = new TempFolder("home");
        var config = Path.Combine(home.Path, "config", "cartload");
        Directory.CreateDirectory(config);
        // Valid JSON with a key name the game does not accept, so the error comes from checking
        // the value and not from parsing.
        File.WriteAllText(Path.Combine(config, "controls.json"), """{ "throttleUp": { "keys": ["Shift"] } }""");
        var script = Path.Combine(home.Path, "script.txt");
        // The shot is taken at step 150, after the game has had time to get past loading, and the
        // run ends one step later.
        File.WriteAllText(script, "150 screenshot first\n151 quit\n");
        var shots = Path.Combine(home.Path, "shots");

        var run = _archives.RunGame(
            home.Path,
            ["--data-dir", Path.Combine(home.Path, "data"), "--script", script, "--screenshot-dir", shots],
            new() { ["XDG_CONFIG_HOME"] = Path.Combine(home.Path, "config") });

        Assert.True(run.ExitCode == 0, run.Output);
        var shot = Pixels.FromFile(Path.Combine(shots, "first.png"));
        Assert.True(shot.Height > shot.Width, $"a portrait window, got {shot.Width} x {shot.Height}");
        Assert.True(shot.DistinctColors() > 100, "the window shows the game's screens, not a blank");
        var top = shot.Mean(0, 0, shot.Width, 10);
        var bottom = shot.Mean(0, shot.Height - 10, shot.Width, 10);
        Assert.True(top.X < bottom.X - 20, $"the sky deepens upwards (red {top.X:F0} at the top, {bottom.X:F0} below)");

        var said = run.Output.Split('\n').Where(l => l.Contains("controls", StringComparison.OrdinalIgnoreCase)).ToList();
        // Single fails on none as well as on several, so the bad file must be reported, and in one
        // line only.
        var line = Assert.Single(said);
        Assert.Contains("throttleUp.keys[0]: \"Shift\" is not a key name", line, StringComparison.Ordinal);
        Assert.DoesNotContain("window icon", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Install_and_uninstall_leave_exactly_their_files_and_never_the_saves(bool xdgDataHome)
    {
        using var home = new TempFolder("home");
        // The data folder follows XDG_DATA_HOME when that is set and falls back to .local/share in
        // the home otherwise. The scripts must agree with the game on both.
        var data = xdgDataHome ? Path.Combine(home.Path, "xdg-data") : Path.Combine(home.Path, ".local", "share");
        string[] players =
        [
            Path.Combine(data, "cartload", "saves.db"),
            Path.Combine(home.Path, ".local", "state", "cartload", "logs", "cartload.log"),
            Path.Combine(home.Path, ".config", "cartload", "controls.json"),
        ];
        // These stand for a player's save, log and controls. They exist before the install, so
        // they are part of the list that must be the same again at the end.
        foreach (var file in players)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "the player's own");
        }

        // A null value makes Start leave the variable out, which is different from setting it to
        // an empty string.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome ? data : null };
        var before = Files(home.Path);

        var install = _archives.RunScript(home.Path, "install.sh", env);

        Assert.True(install.ExitCode == 0, install.Output);
        var opt = Path.Combine(home.Path, ".local", "opt", "cartload");
        // Starts from what was there and adds what the install may create. Comparing whole sets
        // means that a new file in the package is picked up from LinuxFolder, but a new file
        // elsewhere has to be added here.
        var expected = new SortedSet<string>(before, StringComparer.Ordinal)
        {
            Rel(home.Path, Path.Combine(home.Path, ".local", "bin", "cartload")),
            Rel(home.Path, Path.Combine(data, "applications", "cartload.desktop")),
        };
        foreach (var size in new[] { 48, 64, 128, 256 })
        {
            expected.Add(Rel(home.Path, Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "cartload.png")));
        }

        foreach (var file in Files(_archives.LinuxFolder))
        {
            expected.Add(Rel(home.Path, Path.Combine(opt, file)));
        }

        Assert.Equal(expected, Files(home.Path));
        var link = new FileInfo(Path.Combine(home.Path, ".local", "bin", "cartload"));
        // LinkTarget is the path stored in the link, so this checks that the link is absolute and
        // leads to the installed copy, not to the unpacked folder.
        Assert.Equal(Path.Combine(opt, "cartload"), link.LinkTarget);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "cartload.desktop"));
        Assert.Contains($"Exec=\"{opt}/cartload\"", entry);
        // Started through the link, so the game must find its own files although the command lies
        // in another folder.
        var installed = _archives.Run(link.FullName, ["--version"], home.Path, env);
        Assert.Equal(PublishedArchives.Version, installed.Output.Trim());

        // Uses the installed copy of the script, which has to work while removing the folder it
        // lies in.
        var uninstall = _archives.RunScript(home.Path, Path.Combine(opt, "uninstall.sh"), env);

        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        Assert.Equal(before, Files(home.Path));
        Assert.All(players, f => Assert.Equal("the player's own", File.ReadAllText(f)));
    }

    [Fact]
    public void The_scripts_never_delete_what_they_did_not_put_there()
    {
        using var home = new TempFolder("home");
        var opt = Path.Combine(home.Path, ".local", "opt", "cartload");
        var bin = Path.Combine(home.Path, ".local", "bin");
        Directory.CreateDirectory(opt);
        // A folder with the right name but foreign content: the installer must recognise its own
        // installation by more than the path.
        File.WriteAllText(Path.Combine(opt, "notes.txt"), "someone else's");
        Directory.CreateDirectory(bin);
        var other = Path.Combine(home.Path, "other-cartload");
        File.WriteAllText(other, "another program");
        File.CreateSymbolicLink(Path.Combine(bin, "cartload"), other);
        var before = Files(home.Path);

        // Both scripts run from the unpacked folder, and uninstall runs even though install has
        // refused, so neither can rely on the other.
        var install = _archives.RunScript(home.Path, "install.sh", []);
        var uninstall = _archives.RunScript(home.Path, "uninstall.sh", []);

        Assert.NotEqual(0, install.ExitCode);
        Assert.Contains("is not a Cartload installation", install.Output, StringComparison.Ordinal);
        // Finding nothing of its own to remove is not an error for uninstall, whereas install must
        // fail, since it could not do its work.
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        Assert.Equal(before, Files(home.Path));
        // The file list holds only the link's name, so a link redirected elsewhere would go
        // unnoticed without this check.
        Assert.Equal(other, new FileInfo(Path.Combine(bin, "cartload")).LinkTarget);
    }

    [Fact]
    public void The_archives_hold_the_game_its_libraries_levels_art_and_every_licence()
    {
        using var zip = ZipFile.OpenRead(_archives.Archive("win-x64"));
        var top = $"cartload-{PublishedArchives.Version}-win-x64/";
        // Folders appear in a zip as entries ending in a slash, and they are dropped so that only
        // files are compared.
        var entries = zip.Entries.Select(e => e.FullName).Where(n => !n.EndsWith('/')).ToHashSet(StringComparer.Ordinal);
        string[] shared =
        [
            "levels/style0/level01.json", "levels/style1/level01.json", "art/ui/coin.png", "art/fonts/Quicksand-Regular.ttf",
            "art/fonts/Quicksand-OFL.txt", "art/icon/cartload-64.png", "licenses/THIRD-PARTY-NOTICES.txt",
            "licenses/dotnet-LICENSE.txt", "licenses/Apache-2.0.txt", "licenses/MIT.txt", "licenses/zlib.txt", "licenses/Jitter2-LICENSE.txt",
        ];
        // The shared names must be in both archives, while the executable and native libraries are
        // named differently on each platform.
        foreach (var name in shared.Concat(["cartload.exe", "raylib.dll", "e_sqlite3.dll"]))
        {
            Assert.Contains(top + name, entries);
        }

        var linux = Files(_archives.LinuxFolder);
        foreach (var name in shared.Concat(["cartload", "libraylib.so", "libe_sqlite3.so", "install.sh", "uninstall.sh", "icons/cartload-256.png"]))
        {
            Assert.Contains(name, linux);
        }

        // Debug symbols must not be shipped in either archive.
        Assert.DoesNotContain(entries.Concat(linux), n => n.EndsWith(".pdb", StringComparison.Ordinal));

        var desktop = File.ReadAllLines(Path.Combine(_archives.LinuxFolder, "cartload.desktop"));
        Assert.Contains("[Desktop Entry]", desktop);
        Assert.Contains("Name=Cartload", desktop);
        Assert.Contains("Categories=Game;ArcadeGame;", desktop);
        // A bare name is looked up in the icon theme, which is why the installer places
        // cartload.png under the hicolor folders.
        Assert.Contains("Icon=cartload", desktop);
        Assert.Contains(desktop, l => l.StartsWith("Comment=", StringComparison.Ordinal));
        Assert.Contains(desktop, l => l.StartsWith("Exec=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lists files and symbolic links relative to the root. Directory.Exists follows a link, so the
    /// second condition keeps links that lead to folders. Plain folders are left out, so an empty
    /// one does not count as a difference.
    /// </summary>
    private static SortedSet<string> Files(string root) =>
        new(Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Where(p => !Directory.Exists(p) || new FileInfo(p).LinkTarget is not null)
            .Select(p => Rel(root, p)), StringComparer.Ordinal);

    private static string Rel(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}

/// <summary>Publishes the Linux and Windows archives once into a temporary folder and unpacks the Linux one.</summary>
public sealed class PublishedArchives : IDisposable
{
    /// <summary>
    /// Goes into the build, the archive names and the unpacked folder's name, and the game must
    /// print exactly this for --version.
    /// </summary>
    public const string Version = "9.8.7-test";

    /// <summary>
    /// Created before the constructor body runs, which already needs its path.
    /// </summary>
    private readonly TempFolder _folder = new("published");

    public PublishedArchives()
    {
        var repo = Repository.Root();
        var dist = Path.Combine(_folder.Path, "dist");
        // The build needs the developer's own tools and settings, so it inherits the environment.
        // CARTLOAD_DIST sends the archives to the temporary folder instead of the repository.
        var publish = Start("bash", [Path.Combine(repo, "scripts", "publish.sh"), Version, "linux-x64", "win-x64"], repo,
            new() { ["CARTLOAD_DIST"] = dist }, inherit: true);
        if (publish.ExitCode != 0)
        {
            throw new InvalidOperationException($"publish.sh failed:\n{publish.Output}");
        }

        var unpacked = Path.Combine(_folder.Path, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = Start("tar", ["-xzf", Archive("linux-x64"), "-C", unpacked], unpacked, [], inherit: true);
        if (tar.ExitCode != 0)
        {
            throw new InvalidOperationException($"tar failed:\n{tar.Output}");
        }

        // The archive holds one top folder named after version and platform, here
        // cartload-9.8.7-test-linux-x64.
        LinuxFolder = Path.Combine(unpacked, $"cartload-{Version}-linux-x64");

        // A PATH with nothing on it: no dotnet, and no tool the game could lean on.
        EmptyBin = Path.Combine(_folder.Path, "empty-bin");
        Directory.CreateDirectory(EmptyBin);
    }

    public string LinuxFolder { get; }

    public string EmptyBin { get; }

    /// <summary>
    /// Windows platforms get a zip, others a tar.gz: "win-x64" gives
    /// cartload-9.8.7-test-win-x64.zip. The constructor calls this too, so it depends only on the
    /// temporary folder.
    /// </summary>
    public string Archive(string rid) =>
        Path.Combine(_folder.Path, "dist", $"cartload-{Version}-{rid}" + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));

    /// <summary>The unpacked game with only a display, a fresh home and an empty PATH.</summary>
    public (int ExitCode, string Output) RunGame(string home, params string[] args) => RunGame(home, args, []);

    public (int ExitCode, string Output) RunGame(string home, string[] args, Dictionary<string, string?> env)
    {
        // Writes into the dictionary it was given, unlike RunScript and Run, which copy it first
        // because a test reuses one dictionary over several calls.
        env["PATH"] = EmptyBin;
        return Start(Path.Combine(LinuxFolder, "cartload"), args, LinuxFolder, Home(home, env), inherit: false);
    }

    /// <summary>An install script with the usual system tools on PATH and a fresh home.</summary>
    public (int ExitCode, string Output) RunScript(string home, string script, Dictionary<string, string?> env)
    {
        // A bare name means the script in the unpacked archive, and a full path is used as it is,
        // which lets a test run the installed copy.
        var path = Path.IsPathRooted(script) ? script : Path.Combine(LinuxFolder, script);
        return Start("/bin/sh", [path], home, Home(home, new(env) { ["PATH"] = "/usr/bin:/bin" }), inherit: false);
    }

    /// <summary>
    /// Works from the home folder and not the game's own, so the game cannot find its files just by
    /// looking in the current directory.
    /// </summary>
    public (int ExitCode, string Output) Run(string file, string[] args, string home, Dictionary<string, string?> env) =>
        Start(file, args, home, Home(home, new(env) { ["PATH"] = EmptyBin }), inherit: false);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Changes the dictionary and returns the same one. The package cache points to a folder nobody
    /// creates, so a library missing from the archive cannot be picked up from the machine's cache.
    /// TryAdd keeps a display the caller has set, and a variable missing on this machine becomes
    /// null and is left out by Start.
    /// </summary>
    private static Dictionary<string, string?> Home(string home, Dictionary<string, string?> env)
    {
        env["HOME"] = home;
        env["NUGET_PACKAGES"] = Path.Combine(home, "no-nuget-cache");
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
        {
            env.TryAdd(name, Environment.GetEnvironmentVariable(name));
        }

        return env;
    }

    private static (int ExitCode, string Output) Start(string file, string[] args, string directory, Dictionary<string, string?> env, bool inherit)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = directory,
        };
        if (!inherit)
        {
            // Must come before the loop below, or it would wipe the variables set there.
            psi.Environment.Clear();
        }

        foreach (var (name, value) in env)
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. A pipe holds a limited amount, and a
        // program writing to a full one would wait for a reader and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(8)))
        {
            // publish.sh starts further processes, and killing only the shell would leave them
            // running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in eight minutes.");
        }

        // Result waits until each stream has been read to its end. Errors follow all normal
        // output, so the text does not show the order in which the two were written.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
