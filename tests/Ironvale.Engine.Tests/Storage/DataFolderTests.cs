using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    // Points the platform's application-data folder into the temp folder (on Linux) so the default
    // case does not create folders in the real home of whoever runs the tests.
    private const string XdgDataHome = "XDG_DATA_HOME";

    private readonly string? _savedVariable = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
    private readonly string? _savedXdg = Environment.GetEnvironmentVariable(XdgDataHome);
    private readonly TempFolder _folder = new();

    public DataFolderTests() => Environment.SetEnvironmentVariable(XdgDataHome, _folder.File("xdg"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, _savedVariable);
        Environment.SetEnvironmentVariable(XdgDataHome, _savedXdg);
        _folder.Dispose();
    }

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

        var resolved = DataFolder.Resolve(Under(commandLine));

        var expected = winner switch
        {
            "override" => Under(commandLine)!,
            "environment" => Under(environment)!,
            _ => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Ironvale"),
        };
        Assert.Equal(Path.GetFullPath(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_the_next_choice_with_a_warning()
    {
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, _folder.File("environment"));
        using var log = new LogCapture();

        var resolved = DataFolder.Resolve(blocked);

        Assert.Equal(_folder.File("environment"), resolved);
        Assert.Contains(blocked, Assert.Single(log.Warnings));
    }

    // Whitespace-only values stay as they are: they mean "not given", not a folder to be created.
    private string? Under(string? name) => string.IsNullOrWhiteSpace(name) ? name : _folder.File(name);
}
