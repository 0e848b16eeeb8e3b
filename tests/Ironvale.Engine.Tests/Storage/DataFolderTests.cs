/*
 * Checks how DataFolder.TryResolve picks the data folder from the command line, the environment
 * variable or the platform default, and what happens when the pick cannot be used. A folder named
 * by the user is refused with a message, while a failing default gives way to the next default
 * with a warning. The tests change environment variables and DataFolder.Current, which belong to
 * the whole process. xUnit creates an instance for each case, so the fields save that state, the
 * constructor redirects the default, and Dispose restores everything.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps classes that share it from
/// changing the environment under each other.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    // Points the platform's application-data folder into the temp folder (on Linux) so the default
    // case does not create folders in the real home of whoever runs the tests.
    private const string XdgDataHome = "XDG_DATA_HOME";

    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// redirect.
    /// </summary>
    private readonly string? _savedVariable = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
    private readonly string? _savedXdg = Environment.GetEnvironmentVariable(XdgDataHome);
    private readonly string? _savedHome = Environment.GetEnvironmentVariable("HOME");
    private readonly string? _savedCurrent = DataFolder.Current;
    private readonly TempFolder _folder = new();

    public DataFolderTests() => Environment.SetEnvironmentVariable(XdgDataHome, _folder.File("xdg"));

    public void Dispose()
    {
        // A saved null removes the variable, so one that was not set before is unset again.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, _savedVariable);
        Environment.SetEnvironmentVariable(XdgDataHome, _savedXdg);
        Environment.SetEnvironmentVariable("HOME", _savedHome);
        DataFolder.Current = _savedCurrent;
        // Deleted last, once the variables and Current no longer point into it.
        _folder.Dispose();
    }

    /// <summary>
    /// Empty and blank values count as not given and pass the choice on to the next source.
    /// </summary>
    [Theory]
    [InlineData("override", "environment", "override")]
    [InlineData("override", null, "override")]
    [InlineData(null, "environment", "environment")]
    [InlineData("", "environment", "environment")]
    [InlineData("  ", "environment", "environment")]
    [InlineData(null, "", "default")]
    [InlineData(null, "  ", "default")]
    [InlineData(null, null, "default")]
    public void The_override_beats_the_environment_which_beats_the_default(string? commandLine, string? environment, string winner)
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, Under(environment));

        Assert.True(DataFolder.TryResolve(Under(commandLine), out var resolved, out var refusal));
        Assert.Null(refusal);

        // DoNotVerify yields the default path without requiring that the folder exists.
        var expected = winner switch
        {
            "override" => Under(commandLine)!,
            "environment" => Under(environment)!,
            _ => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Ironvale"),
        };
        Assert.Equal(Path.GetFullPath(expected), resolved);
        // Resolving also creates the folder: nothing in the test makes it beforehand.
        Assert.True(Directory.Exists(resolved));
    }

    public enum Unusable
    {
        NamesAFile,
        UnderAFile,
        CannotBeWritten,
    }

    /// <summary>
    /// Returns a path that cannot serve as a data folder. The file is written in each case; for
    /// UnderAFile it stands where the parent folder would have to be, so the folder cannot be
    /// created.
    /// </summary>
    private string Prepare(Unusable how)
    {
        File.WriteAllText(_folder.File("a-file"), "a file where a folder should be");
        return how switch
        {
            Unusable.NamesAFile => _folder.File("a-file"),
            Unusable.UnderAFile => _folder.File("a-file", "data"),
            // The tests run as root, whom no permission stops; the process file system takes no new files from anyone.
            _ => "/proc/self",
        };
    }

    [Theory]
    [InlineData(Unusable.NamesAFile, true)]
    [InlineData(Unusable.UnderAFile, true)]
    [InlineData(Unusable.CannotBeWritten, true)]
    [InlineData(Unusable.NamesAFile, false)]
    [InlineData(Unusable.UnderAFile, false)]
    [InlineData(Unusable.CannotBeWritten, false)]
    public void A_named_folder_that_cannot_be_used_is_refused_in_one_line_without_falling_back(Unusable how, bool onCommandLine)
    {
        if (how == Unusable.CannotBeWritten && !OperatingSystem.IsLinux()) return; // only Linux has the process file system
        var bad = Prepare(how);
        // The environment names a good folder: a bad command-line choice must not fall back to it either.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, onCommandLine ? _folder.File("environment") : bad);
        // Cleared first, so the check below shows that a refusal leaves Current unset.
        DataFolder.Current = null;

        Assert.False(DataFolder.TryResolve(onCommandLine ? bad : null, out _, out var refusal));

        Assert.NotNull(refusal);
        Assert.DoesNotContain('\n', refusal);
        // The message must name both the folder and the setting it came from, so the user knows
        // what to correct.
        Assert.Contains(bad, refusal);
        Assert.Contains(onCommandLine ? "--data-dir" : DataFolder.EnvironmentVariable, refusal);
        Assert.Null(DataFolder.Current);
        // Neither folder was created beforehand, so their absence shows that the next choices were
        // not even tried.
        Assert.False(Directory.Exists(_folder.File("environment")));
        Assert.False(Directory.Exists(_folder.File("xdg")));
    }

    [Fact]
    public void A_default_folder_that_cannot_be_created_falls_back_to_the_next_default_with_a_warning()
    {
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        // The first default now lies below a plain file and cannot be created, while HOME leads to
        // a usable second one.
        Environment.SetEnvironmentVariable(XdgDataHome, blocked);
        Environment.SetEnvironmentVariable("HOME", _folder.File("home"));
        // A value here would be taken before any default, so it has to go.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        // Capturing has to start before TryResolve, which writes the warning.
        using var log = new LogCapture();

        Assert.True(DataFolder.TryResolve(null, out var resolved, out var refusal));

        Assert.Null(refusal);
        Assert.Equal(_folder.File("home", ".local", "share", "Ironvale"), resolved);
        // Single demands exactly one warning and returns it, and that warning must name the folder
        // that failed.
        Assert.Contains(blocked, Assert.Single(log.Warnings));
    }

    // Whitespace-only values stay as they are: they mean "not given", not a folder to be created.
    private string? Under(string? name) => string.IsNullOrWhiteSpace(name) ? name : _folder.File(name);
}
