// The shipping form: --version and --help, and the installable package (its install into a home of
// its own, the desktop entry that starts the game, the icons, and an uninstall that leaves nothing).
// The package tests need a package built by packaging/package.sh, named by $QUILLIX_PACKAGE
// (.ci/run builds one when the native toolchain is there); without it they say so and skip.
using System.Diagnostics;

namespace Quillix.Desktop.Tests;

/// <summary>
/// Sharing the window collection keeps these tests from running beside the others that start the
/// game, since xunit runs a collection's tests one after another. The package tests drive the real
/// shell scripts and the built program, and judge them by exit codes, printed text and the files
/// they leave on disk.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PackageTests
{
    /// <summary>
    /// Both options are tried headless, so these cases need neither a display nor a built package.
    /// </summary>
    [Theory]
    [InlineData("--version", "Quillix 1.")]
    [InlineData("--help", "--version")]
    public void Version_and_help_print_and_exit_without_a_window(string option, string expected)
    {
        var run = GameProcess.RunHeadless([option]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains(expected, run.StdOut, StringComparison.Ordinal);
        // ALSA is the Linux sound library. Its name on the error stream would show that audio was
        // being opened for an option that only prints text.
        Assert.DoesNotContain("ALSA", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_is_a_plain_version_without_the_source_revision()
    {
        // The anchors allow exactly three dotted numbers after the name, so 1.2.3 passes and
        // 1.2.3+abc does not.
        Assert.Matches(@"^Quillix \d+\.\d+\.\d+$", CommandLine.VersionText());
    }

    /// <summary>
    /// Read afresh at each use. The null is waved through because PackageFact skips its tests when
    /// the variable is unset, so only tests under that attribute may use this.
    /// </summary>
    private static string Package => Environment.GetEnvironmentVariable("QUILLIX_PACKAGE")!;

    /// <summary>
    /// Each size must have its own hicolor folder holding a PNG of just that many pixels a side.
    /// </summary>
    private static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// The script is passed to the shell as a file to run, not as command text, so a path with
    /// spaces or quotes needs no escaping here.
    /// </summary>
    private static (int Code, string Out) Sh(string script, string home) => Run("/bin/sh", home, script);

    /// <summary>
    /// Runs a program to its end with HOME pointed at a throwaway folder, and returns its exit code
    /// with the output followed by the errors, so a failed assertion can show both.
    /// </summary>
    private static (int Code, string Out) Run(string program, string home, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        // Either variable, inherited from the tester's own session, could send the scripts
        // somewhere other than the home under test.
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("PREFIX");
        using var p = Process.Start(start)!;
        // Both pipes are read while the program runs. Waiting first could hang, as a child blocks
        // once a pipe nobody reads is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After 60 seconds the whole process tree is killed. The second wait then lets the exit
        // code be read, which throws while the process is still running.
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }

    /// <summary>The program of a desktop entry's Exec line: one argument, quoted as the entry format quotes.</summary>
    internal static string ExecProgram(string entry)
    {
        // Single makes a missing or a repeated Exec line fail the test. The other lines of the
        // entry are ignored.
        var line = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // The file's own escapes first (\\ is one backslash), then the argument's quoting.
        var value = line.Replace(@"\\", "\u0001", StringComparison.Ordinal).Replace("\u0001", @"\", StringComparison.Ordinal);
        // The checks below work on the text between the outer quotes, so an unquoted program or
        // arguments after the closing quote must fail here.
        Assert.True(value.StartsWith('"') && value.EndsWith('"'), $"Exec is not one quoted argument: {line}");
        var program = new System.Text.StringBuilder();
        // Starts after the opening quote and stops before the closing one. A backslash is dropped
        // and the character after it taken as it is, so \$x gives $x and \" gives a bare quote.
        for (var i = 1; i < value.Length - 1; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length - 1) i++;
            program.Append(value[i]);
        }
        // Percent signs come last, being neither an escape of the file nor of the quoting: 100%%
        // becomes 100%.
        return program.ToString().Replace("%%", "%", StringComparison.Ordinal);
    }

    /// <summary>
    /// The C# literals double each backslash again. In the last case the file holds four: the
    /// file's escapes make them two, the quoting makes them one.
    /// </summary>
    [Theory]
    [InlineData("Exec=\"/home/a/.local/lib/quillix/Quillix\"", "/home/a/.local/lib/quillix/Quillix")]
    [InlineData("Exec=\"/tmp/o ne/\\\\$x\\\\\"q\\\\`/Quillix\"", "/tmp/o ne/$x\"q`/Quillix")]
    [InlineData("Exec=\"/tmp/back\\\\\\\\slash/100%%/Quillix\"", "/tmp/back\\slash/100%/Quillix")]
    public void The_entry_quoting_reads_back_as_the_path(string line, string path)
    {
        // The line is set in a small entry under a group header, so finding it among other lines
        // is tested too.
        Assert.Equal(path, ExecProgram("[Desktop Entry]\n" + line + "\n"));
    }

    [PackageFact]
    public void The_package_installs_under_a_home_starts_from_its_desktop_entry_and_uninstalls_cleanly()
    {
        // A home with characters the desktop entry has to quote.
        var home = Directory.CreateTempSubdirectory("quillix home $x\"q-").FullName;
        // Each later step builds on this install: the entry, the icons, the start and the
        // uninstall all use the files it puts under the home.
        var install = Sh(Path.Combine(Package, "install.sh"), home);
        Assert.True(install.Code == 0, install.Out);

        var local = Path.Combine(home, ".local");
        var entryFile = Path.Combine(local, "share", "applications", "quillix.desktop");
        var entry = File.ReadAllText(entryFile);
        Assert.Contains("\nIcon=quillix\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nType=Application\n", entry, StringComparison.Ordinal);
        foreach (var size in IconSizes)
        {
            var icon = PngImage.Load(Path.Combine(local, "share", "icons", "hicolor", $"{size}x{size}", "apps", "quillix.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        // The validator is optional, so a machine without it skips the check. Its output is
        // searched for errors instead of trusting the exit code, which lets mere warnings pass.
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            var check = Run("/usr/bin/desktop-file-validate", home, entryFile);
            Assert.False(check.Out.Contains("error:", StringComparison.Ordinal), check.Out);
        }
        // The path is read back from the entry rather than assumed, and the start below uses it,
        // so wrong quoting fails here or there.
        var program = ExecProgram(entry);
        Assert.Equal(Path.Combine(local, "lib", "quillix", "Quillix"), program);
        Assert.True(File.Exists(Path.Combine(local, "bin", "quillix")));

        // Without a display or xvfb-run the start is left out, but the install and uninstall are
        // still checked.
        if (GameProcess.CanOpenWindow)
        {
            // Started as a launcher would: the entry's program, the saves under the home's data folder.
            var start = new ProcessStartInfo(GameProcess.HasDisplay ? program : GameProcess.XvfbRun!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // With no display xvfb-run is the process started, and the game is its argument. The
            // order matters: its own options, then the program, then the game's options added on
            // the next line.
            if (!GameProcess.HasDisplay) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", program }) start.ArgumentList.Add(a);
            foreach (var a in new[] { "--exit-after", "1.5" }) start.ArgumentList.Add(a);
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_DATA_HOME");
            // With both overrides gone the game has to fall back to the home's data folder, where
            // the log is looked for below.
            start.Environment.Remove("QUILLIX_DATA_DIR");
            start.WorkingDirectory = home;
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the installed game did not quit");
            Assert.True(p.ExitCode == 0, errors.GetAwaiter().GetResult());
            var log = File.ReadAllText(Path.Combine(local, "share", "quillix", "quillix.log"));
            Assert.Contains("home screen drawn", log, StringComparison.Ordinal);
        }

        var uninstall = Sh(Path.Combine(local, "lib", "quillix", "uninstall.sh"), home);
        Assert.True(uninstall.Code == 0, uninstall.Out);
        // Only files count, so empty folders may stay. The log, the rest of the data folder and
        // the desktop's caches are excused; any other file fails the test and is named in the
        // failure.
        var left = Directory.EnumerateFiles(local, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}quillix{Path.DirectorySeparatorChar}quillix.log", StringComparison.Ordinal)
                        && !f.Contains("/share/quillix/", StringComparison.Ordinal)
                        && !f.EndsWith("icon-theme.cache", StringComparison.Ordinal)   // the desktop's own indexes
                        && !f.EndsWith("mimeinfo.cache", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(left);
        Assert.True(Directory.Exists(Path.Combine(local, "share", "quillix")), "uninstall must keep the saves");
        Directory.Delete(home, recursive: true);
    }

    [PackageFact]
    public void The_packaged_program_is_one_native_file_with_its_libraries_and_assets()
    {
        var app = Path.Combine(Package, "app");
        // Only the top level is listed, so the assets folder is not counted. Ordinal order puts
        // the capital Q before the lower-case names, as in the expected list.
        var files = Directory.EnumerateFiles(app).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // The window's library and the embedded backend's SQLite.
        Assert.Equal(["Quillix", "libe_sqlite3.so", "libraylib.so"], files);
        // A Linux executable starts with these four ELF bytes, while a launcher script would not.
        // A file shorter than that makes ReadExactly throw.
        var head = new byte[4];
        using (var f = File.OpenRead(Path.Combine(app, "Quillix"))) f.ReadExactly(head);
        Assert.Equal(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' }, head);
        Assert.True(File.Exists(Path.Combine(app, "assets", "GameData", "game_data.json")));
    }
}

/// <summary>A test of the built package: skipped, with the reason, when $QUILLIX_PACKAGE names none.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        // A folder without install.sh counts as no package. A Skip text that is set makes xunit
        // report the test as skipped with that reason.
        var dir = Environment.GetEnvironmentVariable("QUILLIX_PACKAGE");
        if (string.IsNullOrEmpty(dir) || !File.Exists(Path.Combine(dir, "install.sh")))
            Skip = "No package: build one with packaging/package.sh and name it in QUILLIX_PACKAGE";
    }
}
