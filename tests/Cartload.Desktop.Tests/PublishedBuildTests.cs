/*
 * Tests the release archives as a player meets them: run, installed, updated, uninstalled and
 * listed. PublishedArchives is the class fixture; its constructor runs the publish script for both
 * platforms and unpacks the Linux archive, and the tests then share that result, so they should
 * treat the unpacked folder as read-only. Each test that runs the game or a script makes a
 * temporary home and goes through the fixture's Run methods, which end in Start with a controlled
 * environment. File effects are judged by comparing snapshots of the home taken with Files or
 * Contents.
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
        // An SQLite database opens with this 16-byte header, the closing zero byte included, so an
        // empty or foreign file fails.
        Assert.Equal("SQLite format 3\0"u8.ToArray(), File.ReadAllBytes(save)[..16]);
        Assert.False(Directory.Exists(Path.Combine(home.Path, ".net")), "the single executable unpacked itself into the home folder");
    }

    [WindowFact]
    public void The_unpacked_build_opens_its_window_and_a_broken_controls_file_costs_one_log_line()
    {
        using var home = new TempFolder("home");
        // XDG_CONFIG_HOME is set to the parent of this folder below, so this is where the game
        // looks for its controls file.
        var config = Path.Combine(home.Path, "config", "cartload");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "controls.json"), """{ "throttleUp": { "keys": ["Shift"] } }""");
        var script = Path.Combine(home.Path, "script.txt");
        // The script takes a picture at 150 and quits at 151; the name given there becomes
        // first.png in the screenshot folder.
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
        // The ten topmost and ten lowest rows are averaged, and X is the red channel. Red must be
        // more than 20 of 255 lower at the top.
        var top = shot.Mean(0, 0, shot.Width, 10);
        var bottom = shot.Mean(0, shot.Height - 10, shot.Width, 10);
        Assert.True(top.X < bottom.X - 20, $"the sky deepens upwards (red {top.X:F0} at the top, {bottom.X:F0} below)");

        var said = run.Output.Split('\n').Where(l => l.Contains("controls", StringComparison.OrdinalIgnoreCase)).ToList();
        // Single fails on none as well as on two, so the bad key must be reported, and reported
        // once.
        var line = Assert.Single(said);
        Assert.Contains("throttleUp.keys[0]: \"Shift\" is not a key name", line, StringComparison.Ordinal);
        Assert.DoesNotContain("window icon", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The four pairs cover XDG_DATA_HOME being set or unset at install and at uninstall. In the
    /// mixed ones the uninstaller must still find the files where the installer put them, though
    /// its own environment points elsewhere.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Install_and_uninstall_leave_exactly_their_files_and_never_the_saves(bool installWithXdg, bool uninstallWithXdg)
    {
        using var home = new TempFolder("home");
        var xdg = Path.Combine(home.Path, "xdg", "share");
        var data = installWithXdg ? xdg : Path.Combine(home.Path, ".local", "share");
        // These stand in the folders that install and uninstall work in or near, so a script that
        // clears a whole folder would take them along.
        string[] players =
        [
            Path.Combine(data, "cartload", "saves.db"),
            Path.Combine(home.Path, ".local", "state", "cartload", "logs", "cartload.log"),
            Path.Combine(home.Path, ".config", "cartload", "controls.json"),
        ];
        foreach (var file in players)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "the player's own");
        }

        var before = Files(home.Path);

        // A null value makes Start remove the variable, so the script sees it as unset and not as
        // empty.
        var install = _archives.RunScript(home.Path, "install.sh", new() { ["XDG_DATA_HOME"] = installWithXdg ? xdg : null });

        Assert.True(install.ExitCode == 0, install.Output);
        var opt = Path.Combine(home.Path, ".local", "opt", "cartload");
        // The expected set is what was there before, the command's link, the manifest, and the
        // files of the unpacked archive added by the loop below.
        var expected = new SortedSet<string>(before, StringComparer.Ordinal)
        {
            Rel(home.Path, Path.Combine(home.Path, ".local", "bin", "cartload")),
            Rel(home.Path, Path.Combine(opt, "install-manifest.txt")),
        };
        foreach (var file in Files(_archives.LinuxFolder))
        {
            expected.Add(Rel(home.Path, Path.Combine(opt, file)));
            if (file.StartsWith("share/", StringComparison.Ordinal))
            {
                // Files under share/ are expected twice, in the game's folder and in the data
                // folder: share/applications/x.desktop also lands at applications/x.desktop under
                // the data folder.
                expected.Add(Rel(home.Path, Path.Combine(data, file["share/".Length..])));
            }
        }

        // Set equality catches a stray file as well as a missing one.
        Assert.Equal(expected, Files(home.Path));
        var link = new FileInfo(Path.Combine(home.Path, ".local", "bin", "cartload"));
        Assert.Equal(Path.Combine(opt, "cartload"), link.LinkTarget);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", $"{PublishedArchives.AppId}.desktop"));
        Assert.Contains($"Exec=\"{opt}/cartload\"", entry);
        // The game is started through its link with an empty PATH, so it must find its libraries
        // and content from the link's target.
        var installed = _archives.Run(link.FullName, ["--version"], home.Path, []);
        Assert.Equal(PublishedArchives.Version, installed.Output.Trim());
        // The listing, the entry it launches and the icon, as a software centre finds them.
        var tree = _archives.Tool("appstreamcli", "validate-tree", "--no-net", "--strict", Path.GetDirectoryName(data)!);
        Assert.True(tree.ExitCode == 0, tree.Output);

        // This runs the copy of the script that was installed, not the one in the unpacked
        // archive.
        var uninstall = _archives.RunScript(home.Path, Path.Combine(opt, "uninstall.sh"), new() { ["XDG_DATA_HOME"] = uninstallWithXdg ? xdg : null });

        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        Assert.Equal(before, Files(home.Path));
        // Files leaves plain folders out, so an empty game folder left behind would pass the
        // comparison above and needs this check.
        Assert.False(Directory.Exists(opt), "the game's folder goes when nothing else is in it");
        Assert.All(players, f => Assert.Equal("the player's own", File.ReadAllText(f)));
    }

    /// <summary>
    /// A row holds a description, the things to create and a fragment of the refusal. An item is a
    /// path under the home folder; "a-&gt;b" makes a link at a that points to b, and any other item
    /// makes a file.
    /// </summary>
    public static TheoryData<string, string[], string> NotOurs => new()
    {
        // Somebody else's folder, whatever it holds: a program called cartload is not a proof.
        { "someone's folder with a cartload program", [".local/opt/cartload/notes.txt", ".local/opt/cartload/cartload"], "is not a Cartload installation" },
        { "a file where the game's folder goes", [".local/opt/cartload"], "is not a folder" },
        { "another program's command", ["other-cartload", ".local/bin/cartload->other-cartload"], "is not Cartload's link" },
        { "a manifest somebody else wrote", [".local/opt/cartload/install-manifest.txt", ".local/opt/cartload/notes.txt"], "is not a manifest install.sh wrote" },
    };

    [Theory]
    [MemberData(nameof(NotOurs))]
    public void The_scripts_refuse_what_install_sh_did_not_put_there_and_change_nothing(string what, string[] layout, string said)
    {
        using var home = new TempFolder("home");
        foreach (var item in layout)
        {
            // The pattern matches when the split gives exactly two parts; otherwise the whole item
            // is the file's name and there is no target.
            var (name, target) = item.Split("->") is [var n, var t] ? (n, t) : (item, null);
            var path = Path.Combine(home.Path, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (target is not null)
            {
                File.CreateSymbolicLink(path, Path.Combine(home.Path, target));
            }
            else
            {
                File.WriteAllText(path, $"{what}: not the game's");
                // The bits are rwxr-xr-x, so the stray file named cartload is executable and looks
                // like a program.
                File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
            }
        }

        // Contents and not Files, since a refusal must leave text, modes, link targets and folders
        // as they were, not just the names.
        var before = Contents(home.Path);

        var install = _archives.RunScript(home.Path, "install.sh", []);

        Assert.True(install.ExitCode != 0, install.Output);
        Assert.Contains(said, install.Output, StringComparison.Ordinal);
        Assert.Contains("nothing", install.Output, StringComparison.Ordinal);
        Assert.Equal(before, Contents(home.Path));

        // Nothing was installed, so the uninstaller comes from the unpacked archive.
        var uninstall = _archives.RunScript(home.Path, "uninstall.sh", []);

        Assert.Equal(before, Contents(home.Path));
        // Path.Exists is true for a file too, so the case with a file in the folder's place is
        // included. Where nothing stands at that path, as with the other program's link, the exit
        // code is left open.
        if (Path.Exists(Path.Combine(home.Path, ".local", "opt", "cartload")))
        {
            Assert.True(uninstall.ExitCode != 0, uninstall.Output);
            Assert.Contains("no install-manifest.txt written by install.sh", uninstall.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_update_and_an_uninstall_keep_what_the_player_added_to_the_game_folder()
    {
        using var home = new TempFolder("home");
        var opt = Path.Combine(home.Path, ".local", "opt", "cartload");
        Assert.Equal(0, _archives.RunScript(home.Path, "install.sh", []).ExitCode);
        var installed = Contents(home.Path);
        // Two of the files lie inside the game's folder, one of them in a folder of its own under
        // levels; the third lies outside it in the home.
        string[] added = [Path.Combine(opt, "notes.txt"), Path.Combine(opt, "levels", "mine", "my-level.json"), Path.Combine(home.Path, "thesis.txt")];
        foreach (var file in added)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "the player's own");
        }

        // A manifest is believed only for the places install.sh writes to.
        File.AppendAllText(Path.Combine(opt, "install-manifest.txt"), $"f {added[2]}\n");

        // The manifest now lists thesis.txt as if it were installed, and an update that trusted
        // that line could remove it.
        var update = _archives.RunScript(home.Path, "install.sh", []);

        Assert.True(update.ExitCode == 0, update.Output);
        var updated = Contents(home.Path);
        foreach (var file in added)
        {
            // Remove both proves that the file is still there and takes it out, so what remains
            // can be compared with the first installation.
            Assert.True(updated.Remove(Rel(home.Path, file)), $"{file} is gone");
        }

        // Contents marks a folder with a trailing slash, so the player's own folder is taken out
        // under that key.
        Assert.True(updated.Remove(Rel(home.Path, Path.Combine(opt, "levels", "mine")) + "/"));
        var manifest = Rel(home.Path, Path.Combine(opt, "install-manifest.txt"));
        // The manifest had a line appended after the first snapshot, so it is left out of both
        // sides.
        updated.Remove(manifest);
        installed.Remove(manifest);
        Assert.Equal(installed, updated);

        var uninstall = _archives.RunScript(home.Path, Path.Combine(opt, "uninstall.sh"), []);

        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        // The player's files are still in the game's folder, so it has to stay and the script has
        // to say so.
        Assert.Contains($"{opt} stays", uninstall.Output, StringComparison.Ordinal);
        // Both sides are in ordinal order, as Files sorts that way; a culture's order could list
        // the same names differently.
        Assert.Equal(added.Select(f => Rel(home.Path, f)).Order(StringComparer.Ordinal), Files(home.Path));
        Assert.All(added, f => Assert.Equal("the player's own", File.ReadAllText(f)));
    }

    /// <summary>
    /// The names hold characters that a shell or a menu entry's Exec line treats specially: quotes,
    /// a dollar sign, backquotes, a percent sign, a backslash and spaces. The path must come
    /// through the entry's escaping unchanged.
    /// </summary>
    [WindowTheory]
    [InlineData("it's \"quoted\" $HOME `date`")]
    [InlineData("100% back\\slash")]
    public void The_menu_entry_starts_the_installed_game_from_any_home_folder(string name)
    {
        using var temp = new TempFolder("home");
        var home = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(home);
        var opt = Path.Combine(home, ".local", "opt", "cartload");

        var install = _archives.RunScript(home, "install.sh", []);

        Assert.True(install.ExitCode == 0, install.Output);
        var entry = Path.Combine(home, ".local", "share", "applications", $"{PublishedArchives.AppId}.desktop");
        var valid = _archives.Tool("desktop-file-validate", entry);
        // The output must be empty too, so a mere warning from the validator fails the test.
        Assert.True(valid is { ExitCode: 0, Output: "" }, valid.Output);
        Assert.Equal(PublishedArchives.Version, _archives.Run(Path.Combine(home, ".local", "bin", "cartload"), ["--version"], home, []).Output.Trim());

        // The desktop's own launcher reads the entry; the installed game must be what it starts,
        // with nothing of the game on PATH.
        var game = Path.Combine(opt, "cartload");
        try
        {
            var launch = _archives.LaunchEntry(entry, home);
            Assert.True(launch.ExitCode == 0, launch.Output);
            // The launcher's exit code says nothing of which program ran, so the process is looked
            // up by the path of its executable.
            Assert.True(PublishedArchives.WaitForProcess(game, TimeSpan.FromMinutes(1)) is not null, $"the menu entry did not start {game}:\n{File.ReadAllText(entry)}");
        }
        finally
        {
            // The launched game outlives the launcher, so it is stopped here even when an
            // assertion fails, and before the temporary home is disposed.
            PublishedArchives.StopProcesses(game);
        }
    }

    [Fact]
    public void The_desktop_entry_and_the_listing_pass_their_validators_and_name_one_application_id()
    {
        var share = Path.Combine(_archives.LinuxFolder, "share");
        var entry = Path.Combine(share, "applications", $"{PublishedArchives.AppId}.desktop");
        var listing = Path.Combine(share, "metainfo", $"{PublishedArchives.AppId}.metainfo.xml");

        var entryCheck = _archives.Tool("desktop-file-validate", entry);
        var listingCheck = _archives.Tool("appstreamcli", "validate", "--no-net", "--strict", listing);

        Assert.True(entryCheck is { ExitCode: 0, Output: "" }, entryCheck.Output);
        Assert.True(listingCheck.ExitCode == 0, listingCheck.Output);
        var desktop = File.ReadAllLines(entry);
        Assert.Contains($"Icon={PublishedArchives.AppId}", desktop);
        var xml = System.Xml.Linq.XDocument.Load(listing).Root!;
        Assert.Equal(PublishedArchives.AppId, xml.Element("id")!.Value);
        // The listing has to name the menu entry by its exact file name, which is how a software
        // centre ties the two together.
        Assert.Equal(Path.GetFileName(entry), xml.Element("launchable")!.Value);
        var release = Assert.Single(xml.Element("releases")!.Elements("release"));
        Assert.Equal(PublishedArchives.Version, release.Attribute("version")!.Value);
        Assert.True(DateOnly.TryParseExact(release.Attribute("date")!.Value, "yyyy-MM-dd", out var date), release.ToString());
        // The upper limit is tomorrow in UTC, so a release dated in a time zone ahead of UTC still
        // passes.
        Assert.InRange(date, new DateOnly(2026, 1, 1), DateOnly.FromDateTime(DateTime.UtcNow.AddDays(1)));

        foreach (var size in new[] { 48, 64, 128, 256 })
        {
            var icon = Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", $"{PublishedArchives.AppId}.png");
            // The size is read from the picture itself, so an icon put in the wrong size folder is
            // caught.
            Assert.Equal((size, size), PngSize(icon));
        }

        // Every screenshot is one of the game's pictures in docs/screens, at its real size.
        var images = xml.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            // Just the last part of the address path is used, so the check needs no network and
            // ignores a query string.
            var picture = Path.Combine(Repository.Root(), "docs", "screens", Path.GetFileName(new Uri(image.Value).AbsolutePath));
            Assert.True(File.Exists(picture), $"{image.Value} is not in docs/screens");
            Assert.Equal(PngSize(picture), ((int)image.Attribute("width")!, (int)image.Attribute("height")!));
        }
    }

    [Fact]
    public void The_archives_hold_the_game_its_libraries_levels_art_and_every_licence_and_little_else_on_top()
    {
        using var zip = ZipFile.OpenRead(_archives.Archive("win-x64"));
        var top = $"cartload-{PublishedArchives.Version}-win-x64/";
        // Folder entries in a zip end with a slash; they are dropped so that the set holds files
        // alone.
        var entries = zip.Entries.Select(e => e.FullName).Where(n => !n.EndsWith('/')).ToHashSet(StringComparer.Ordinal);
        // With one folder on top, unpacking does not scatter files, and the prefix can be cut off
        // safely in the next step.
        Assert.All(entries, e => Assert.StartsWith(top, e, StringComparison.Ordinal));
        var windows = entries.Select(e => e[top.Length..]).ToHashSet(StringComparer.Ordinal);
        string[] shared =
        [
            "levels/style0/level01.json", "levels/style1/level01.json", "art/ui/coin.png", "art/fonts/Quicksand-Regular.ttf",
            "art/fonts/Quicksand-OFL.txt", "art/icon/cartload-64.png", "licenses/THIRD-PARTY-NOTICES.txt",
            "licenses/dotnet-LICENSE.txt", "licenses/Apache-2.0.txt", "licenses/MIT.txt", "licenses/zlib.txt", "licenses/Jitter2-LICENSE.txt",
            "README.txt",
        ];
        foreach (var name in shared.Concat(["cartload.exe", "raylib.dll", "e_sqlite3.dll"]))
        {
            Assert.Contains(name, windows);
        }

        var linux = Files(_archives.LinuxFolder);
        var desktopEntry = $"share/applications/{PublishedArchives.AppId}.desktop";
        string[] linuxOnly =
        [
            "cartload", "libraylib.so", "libe_sqlite3.so", "install.sh", "uninstall.sh", desktopEntry,
            $"share/metainfo/{PublishedArchives.AppId}.metainfo.xml", $"share/icons/hicolor/256x256/apps/{PublishedArchives.AppId}.png",
        ];
        foreach (var name in shared.Concat(linuxOnly))
        {
            Assert.Contains(name, linux);
        }

        // A player opening the folder sees the game, not the runtime: one executable, the two
        // native libraries, the content folders, the read-me and the licences; and no languages
        // the game does not speak.
        static SortedSet<string> Top(IEnumerable<string> names) => new(names.Select(n => n.Split('/')[0]), StringComparer.Ordinal);
        // The Contains checks above show that the needed names are there; this equality also fails
        // on anything extra at the top.
        Assert.Equal(Top(["art", "levels", "licenses", "README.txt", "cartload.exe", "raylib.dll", "e_sqlite3.dll"]), Top(windows));
        // The Linux side reads the folder's own entries instead of the file list, so an empty
        // folder would be noticed as well.
        Assert.Equal(
            Top(["art", "levels", "licenses", "README.txt", "cartload", "libraylib.so", "libe_sqlite3.so", "install.sh", "uninstall.sh", "share"]),
            Top(Directory.EnumerateFileSystemEntries(_archives.LinuxFolder).Select(Path.GetFileName)!));
        Assert.DoesNotContain(windows.Concat(linux), n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".resources.dll", StringComparison.Ordinal));

        // The Windows executable, one file now, is still a windowed program carrying the game's icon.
        var exe = ReadBytes(zip, top + "cartload.exe");
        // The four bytes at 0x3c give the offset of the PE header.
        var pe = BitConverter.ToInt32(exe, 0x3c);
        const int WindowsGui = 2;
        // The signature and file header take 24 bytes, and the subsystem field is 68 bytes into
        // the optional header that follows.
        Assert.Equal(WindowsGui, BitConverter.ToUInt16(exe, pe + 24 + 68));
        var ico = File.ReadAllBytes(Path.Combine(Repository.Root(), "packaging", "windows", "cartload.ico"));
        // An icon file has a 6-byte header and then its directory entries, where the image's
        // length is at byte 8 and its offset at byte 12. The first image's bytes must appear
        // unchanged in the executable.
        var firstImage = ico.AsSpan(BitConverter.ToInt32(ico, 6 + 12), BitConverter.ToInt32(ico, 6 + 8));
        Assert.True(exe.AsSpan().IndexOf(firstImage) >= 0, "cartload.exe does not carry the game's icon");

        foreach (var readme in new[] { File.ReadAllText(Path.Combine(_archives.LinuxFolder, "README.txt")), ReadEntry(zip, top + "README.txt") })
        {
            // The newline right after the version means that Windows line endings would fail here,
            // in either archive.
            Assert.StartsWith($"Cartload {PublishedArchives.Version}\n", readme, StringComparison.Ordinal);
            Assert.DoesNotContain("@", readme, StringComparison.Ordinal);
        }

        var desktop = File.ReadAllLines(Path.Combine(_archives.LinuxFolder, desktopEntry));
        Assert.Contains("[Desktop Entry]", desktop);
        Assert.Contains("Name=Cartload", desktop);
        Assert.Contains("Categories=Game;ArcadeGame;", desktop);
        Assert.Contains(desktop, l => l.StartsWith("Comment=", StringComparison.Ordinal));
        Assert.Contains(desktop, l => l.StartsWith("Exec=", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing entry ends in an exception at Open, which fails the test; CopyTo reads to the end
    /// however the stream hands out its chunks.
    /// </summary>
    private static byte[] ReadBytes(ZipArchive zip, string name)
    {
        using var stream = zip.GetEntry(name)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static string ReadEntry(ZipArchive zip, string name)
    {
        using var reader = new StreamReader(zip.GetEntry(name)!.Open());
        return reader.ReadToEnd();
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the first chunk's length and type at 4 bytes
    /// each. Width and height therefore sit at bytes 16 and 20, highest byte first, and 24 bytes
    /// are enough. A shorter file makes ReadExactly throw.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var header = new byte[24];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(header);
        }

        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    /// <summary>Every entry under the folder with what it is: a file's text, a link's target, or "/" for a folder.</summary>
    private static SortedDictionary<string, string> Contents(string root)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(path);
            // Directory.Exists follows links, so the link target is looked at too, and a link to a
            // folder is recorded as a link. A plain file is recorded by its mode and SHA-256 hash,
            // which makes a changed permission count as a difference.
            all[Rel(root, path) + (Directory.Exists(path) && info.LinkTarget is null ? "/" : "")] =
                info.LinkTarget is { } target ? "-> " + target : Directory.Exists(path) ? "/" : $"{info.UnixFileMode} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))}";
        }

        return all;
    }

    /// <summary>
    /// Lists files and links, among them links to folders, as sorted relative paths. Plain folders
    /// are left out, so an empty one does not show.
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
    public const string Version = "9.8.7-test";

    public const string AppId = "org.cartload.Cartload";

    private readonly TempFolder _folder = new("published");

    /// <summary>
    /// Any failure to publish or unpack throws here, so the tests do not run against half-made
    /// archives.
    /// </summary>
    public PublishedArchives()
    {
        var repo = Repository.Root();
        var dist = Path.Combine(_folder.Path, "dist");
        // One publish per platform, side by side: each builds in a work folder of its own.
        var publishes = new[] { "linux-x64", "win-x64" }
            .Select(rid => Task.Run(() => Start("bash", [Path.Combine(repo, "scripts", "publish.sh"), Version, rid], repo, new() { ["CARTLOAD_DIST"] = dist }, inherit: true)))
            .ToArray();
        // Start returns a failed script's exit code without throwing, so waiting proves nothing
        // about success; the loop below throws for the first failure with its output.
        Task.WaitAll(publishes);
        foreach (var publish in publishes.Select(p => p.Result).Where(p => p.ExitCode != 0))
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

        // The folder name must match the one inside the archive, which carries the version and the
        // platform.
        LinuxFolder = Path.Combine(unpacked, $"cartload-{Version}-linux-x64");

        // A PATH with nothing on it: no dotnet, and no tool the game could lean on.
        EmptyBin = Path.Combine(_folder.Path, "empty-bin");
        Directory.CreateDirectory(EmptyBin);
    }

    public string LinuxFolder { get; }

    public string EmptyBin { get; }

    /// <summary>
    /// Must agree with the names publish.sh writes into the dist folder: "win-x64" ends in .zip and
    /// "linux-x64" in .tar.gz.
    /// </summary>
    public string Archive(string rid) =>
        Path.Combine(_folder.Path, "dist", $"cartload-{Version}-{rid}" + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));

    /// <summary>The unpacked game with only a display, a fresh home and an empty PATH.</summary>
    public (int ExitCode, string Output) RunGame(string home, params string[] args) => RunGame(home, args, []);

    /// <summary>
    /// Writes PATH into the dictionary it is given, and Home adds more, so callers should pass one
    /// they do not use again.
    /// </summary>
    public (int ExitCode, string Output) RunGame(string home, string[] args, Dictionary<string, string?> env)
    {
        env["PATH"] = EmptyBin;
        return Start(Path.Combine(LinuxFolder, "cartload"), args, LinuxFolder, Home(home, env), inherit: false);
    }

    /// <summary>An install script with the usual system tools on PATH and a fresh home.</summary>
    public (int ExitCode, string Output) RunScript(string home, string script, Dictionary<string, string?> env) =>
        RunWithTools("/bin/sh", [Path.IsPathRooted(script) ? script : Path.Combine(LinuxFolder, script)], home, env);

    /// <summary>
    /// Works on a copy of env, so the caller's dictionary stays as it was; a PATH in it is replaced
    /// by the system folders.
    /// </summary>
    public (int ExitCode, string Output) RunWithTools(string file, string[] args, string home, Dictionary<string, string?> env) =>
        Start(file, args, home, Home(home, new(env) { ["PATH"] = "/usr/bin:/bin" }), inherit: false);

    /// <summary>
    /// The desktop's own launcher on a menu entry. What it says goes to a file: the game it starts
    /// inherits its output, and a pipe would stay open as long as the game runs.
    /// </summary>
    public (int ExitCode, string Output) LaunchEntry(string entry, string home)
    {
        var said = Path.Combine(_folder.Path, $"launch-{Guid.NewGuid():N}.txt");
        // The word after the script text becomes $0, so the entry is $1 and the output file $2.
        // Passed as quoted arguments, odd characters in these paths are not read as shell code.
        var run = RunWithTools("/bin/sh", ["-c", "exec gio launch \"$1\" > \"$2\" 2>&1", "sh", entry, said], home, []);
        return (run.ExitCode, run.Output + (File.Exists(said) ? File.ReadAllText(said) : ""));
    }

    /// <summary>A system tool (the validators): scripts/setup.sh installs them.</summary>
    public (int ExitCode, string Output) Tool(string tool, params string[] args)
    {
        var file = Path.Combine("/usr/bin", tool);
        Assert.True(File.Exists(file), $"{file} is missing: scripts/setup.sh installs it");
        return Start(file, args, _folder.Path, [], inherit: true);
    }

    /// <summary>The id of a process running the executable, once one is (or null after the guard time).</summary>
    public static int? WaitForProcess(string executable, TimeSpan guard)
    {
        var until = DateTime.UtcNow + guard;
        while (true)
        {
            // On an empty list FirstOrDefault gives 0, which is not null, so the test for a
            // positive id is what tells "none yet" from a match.
            if (ProcessesOf(executable).FirstOrDefault() is { } pid and > 0)
            {
                return pid;
            }

            // The time is checked after the search, so at least one search is made even with a
            // guard of zero.
            if (DateTime.UtcNow > until)
            {
                return null;
            }

            Thread.Sleep(100);
        }
    }

    public static void StopProcesses(string executable)
    {
        foreach (var pid in ProcessesOf(executable))
        {
            try
            {
                using var p = Process.GetProcessById(pid);
                p.Kill();
                // Kill does not wait for the end, and the caller may go on to dispose the folder
                // the program runs from.
                p.WaitForExit(TimeSpan.FromSeconds(30));
            }
            catch (ArgumentException)
            {
                // It has ended already.
            }
        }
    }

    /// <summary>
    /// On Linux /proc has a numbered folder per process, whose exe link holds the resolved path of
    /// the program. Pass the real absolute path: a game started through .local/bin/cartload shows
    /// up under the link's target.
    /// </summary>
    private static List<int> ProcessesOf(string executable)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(dir), out var pid))
            {
                try
                {
                    if (new FileInfo(Path.Combine(dir, "exe")).LinkTarget == executable)
                    {
                        found.Add(pid);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Gone, or not ours to look at.
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Like RunWithTools, but with the empty PATH, for programs that must manage without system
    /// tools.
    /// </summary>
    public (int ExitCode, string Output) Run(string file, string[] args, string home, Dictionary<string, string?> env) =>
        Start(file, args, home, Home(home, new(env) { ["PATH"] = EmptyBin }), inherit: false);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Fills in the dictionary it is given and returns that same one. HOME and the package folder
    /// are overwritten; the latter points into the fresh home, away from the user's package cache.
    /// </summary>
    private static Dictionary<string, string?> Home(string home, Dictionary<string, string?> env)
    {
        env["HOME"] = home;
        env["NUGET_PACKAGES"] = Path.Combine(home, "no-nuget-cache");
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
        {
            // TryAdd keeps a value the caller has set. A variable this process lacks is added as
            // null, which Start takes as unset.
            env.TryAdd(name, Environment.GetEnvironmentVariable(name));
        }

        return env;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code and output. A non-zero code is a result
    /// for the caller to judge; only a timeout or a failed start throws.
    /// </summary>
    private static (int ExitCode, string Output) Start(string file, string[] args, string directory, Dictionary<string, string?> env, bool inherit)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = directory,
        };
        // Clearing must come before env is applied. After it the child sees just the variables
        // listed there, so a .NET setting from the test's own environment cannot reach the game.
        if (!inherit)
        {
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
            // ArgumentList passes each argument on as it is, so spaces and quotes in a path need
            // no escaping here.
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both streams are read from the start, before the wait. If one filled its pipe unread,
        // the child would block and the wait would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in thirty minutes.");
        }

        // Result waits until both pipes close, which a child still holding them would delay. Error
        // output follows standard output as a block, so the order between the two is lost.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
