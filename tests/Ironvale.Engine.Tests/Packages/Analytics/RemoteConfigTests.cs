/*
 * Drives remote configuration end to end against a local server or local files: fetching, caching,
 * activating and reading values. A typical test builds an AnalyticsFixture, names a source in the
 * static RemoteConfigSettings, sets defaults, then fetches and activates. The asynchronous calls
 * are passed through the fixture's Frames, which hands back their result. Order matters, because a
 * fetched document stays invisible to GetValue until ActivateAsync has run. Failures are judged by
 * the returned FetchStatus and by the warnings the fixture collected.
 */
using Ironvale.Engine.Core;
using Ironvale.Packages.Analytics;

namespace Ironvale.Engine.Tests.Packages.Analytics;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other. These tests need
/// that because they change static settings, and one of them sets an environment variable, which
/// the whole process shares.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class RemoteConfigTests
{
    private static readonly TimeSpan TwelveHours = TimeSpan.FromHours(12);

    /// <summary>
    /// The five defaults are a bool, an int, a long, a double and a string. The type of a default
    /// decides what a fetched value must be: a bool default makes the number 7 a "should be a
    /// boolean" error, while int and long defaults both ask for a whole number.
    /// </summary>
    private static void SetDefaults(AnalyticsFixture f) => f.Frames(RemoteConfig.SetDefaultsAsync(new Dictionary<string, object>
    {
        ["SDKEnableLogs"] = false,
        ["SDK_adTimerInter"] = 30,
        ["SDKCrossPromoCount"] = 2L,
        ["ratio"] = 0.5,
        ["SDK_CP_Data"] = "",
    }));

    /// <summary>
    /// Three values go beyond a plain match. The count arrives as the quoted string "3" yet must
    /// read as the number 3, SDK_CP_Data carries JSON inside a string, and "extra" has no default
    /// at all.
    /// </summary>
    private const string GoodDocument = """{ "SDKEnableLogs": true, "SDK_adTimerInter": 45, "SDKCrossPromoCount": "3", "ratio": 1.25, "SDK_CP_Data": "{\"a\":1}", "extra": "x" }""";

    [Fact]
    public void A_fetched_document_becomes_current_only_when_activated()
    {
        using var f = new AnalyticsFixture();
        using var server = new LocalHttpServer(new(200, GoodDocument));
        RemoteConfigSettings.Source = server.Url;
        SetDefaults(f);

        Assert.Equal(FetchStatus.Success, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        // The fetch has already succeeded with 45, but the default 30 must still be served, since
        // nothing has been activated yet.
        Assert.Equal(new ConfigValue("30", ValueSource.Default), RemoteConfig.GetValue("SDK_adTimerInter"));

        Assert.True(f.Frames(RemoteConfig.ActivateAsync()));
        Assert.True(RemoteConfig.GetValue("SDKEnableLogs").BooleanValue);
        Assert.Equal(45, RemoteConfig.GetValue("SDK_adTimerInter").LongValue);
        Assert.Equal(3, RemoteConfig.GetValue("SDKCrossPromoCount").LongValue);
        Assert.Equal(1.25, RemoteConfig.GetValue("ratio").DoubleValue);
        Assert.Equal("{\"a\":1}", RemoteConfig.GetValue("SDK_CP_Data").StringValue);
        Assert.Equal(ValueSource.Remote, RemoteConfig.GetValue("extra").Source);
        // A key found neither in the document nor among the defaults gives an empty value marked
        // Static, not null or an exception.
        Assert.Equal(new ConfigValue("", ValueSource.Static), RemoteConfig.GetValue("nobody"));
        // A second activation reports false because no newer document was fetched since the first
        // one.
        Assert.False(f.Frames(RemoteConfig.ActivateAsync()));
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData(404, "{}", true, "404")]
    [InlineData(200, "{ \"SDKEnableLogs\": ", true, "not valid JSON")]
    [InlineData(200, "[1, 2]", true, "not a JSON object")]
    [InlineData(200, "{ \"SDK_CP_Data\": \"#LONG#\" }", true, "more than the 1024")]
    [InlineData(200, "{ \"SDK_CP_Data\": \"#LONG#\" }", false, "more than the 1024")]
    public void A_bad_answer_faults_the_fetch_with_one_line_and_keeps_the_defaults(int status, string body, bool sendLength, string reason)
    {
        using var f = new AnalyticsFixture();
        // The 2000 x's push the body past the 1024-byte limit set below. With the length sent, the
        // excess can be known from the header; without it, the excess shows only while the body is
        // being read, so both rows are needed.
        using var server = new LocalHttpServer(new(status, body.Replace("#LONG#", new string('x', 2000)), SendLength: sendLength));
        RemoteConfigSettings.Source = server.Url;
        RemoteConfigSettings.MaxBytes = 1024;
        SetDefaults(f);

        Assert.Equal(FetchStatus.Faulted, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        // A faulted fetch leaves nothing to activate, so the answer is false and the defaults stay
        // in force.
        Assert.False(f.Frames(RemoteConfig.ActivateAsync()));
        Assert.Equal(ValueSource.Default, RemoteConfig.GetValue("SDKEnableLogs").Source);
        var line = Assert.Single(f.Warnings);
        Assert.Contains(reason, line);
        Assert.Contains(server.Url, line);
    }

    // Each row spoils one key of an otherwise good document: only that key falls back to its default.
    [Theory]
    [InlineData("SDKEnableLogs", "\"maybe\"", "should be a boolean")]
    [InlineData("SDKEnableLogs", "7", "should be a boolean")]
    [InlineData("SDK_adTimerInter", "\"soon\"", "should be a whole number")]
    [InlineData("SDK_adTimerInter", "true", "should be a whole number")]
    [InlineData("SDKCrossPromoCount", "2.5", "should be a whole number")]
    [InlineData("SDK_adTimerInter", "{ \"a\": 1 }", "an object")]
    [InlineData("ratio", "null", "null")]
    [InlineData("ratio", "\"half\"", "should be a number")]
    [InlineData("SDK_CP_Data", "[1, 2]", "an array")]
    public void A_badly_typed_value_falls_back_for_its_own_key_while_the_others_apply(string key, string badValue, string reason)
    {
        using var f = new AnalyticsFixture();
        var good = new Dictionary<string, string>
        {
            ["SDKEnableLogs"] = "true",
            ["SDK_adTimerInter"] = "45",
            ["SDKCrossPromoCount"] = "3",
            ["ratio"] = "1.25",
            ["SDK_CP_Data"] = "\"{}\"",
        };
        // The replacement is raw JSON text, pasted unquoted into the document below. So 7 arrives
        // as a number, while "\"maybe\"" arrives as a JSON string.
        good[key] = badValue;
        using var server = new LocalHttpServer(new(200, "{ " + string.Join(", ", good.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + " }"));
        RemoteConfigSettings.Source = server.Url;
        SetDefaults(f);

        Assert.Equal(FetchStatus.Success, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        // Activation still reports true, because one unusable value does not reject the rest of
        // the document.
        Assert.True(f.Frames(RemoteConfig.ActivateAsync()));

        var expected = new Dictionary<string, ConfigValue>
        {
            ["SDKEnableLogs"] = new("true", ValueSource.Remote),
            ["SDK_adTimerInter"] = new("45", ValueSource.Remote),
            ["SDKCrossPromoCount"] = new("3", ValueSource.Remote),
            ["ratio"] = new("1.25", ValueSource.Remote),
            ["SDK_CP_Data"] = new("{}", ValueSource.Remote),
        };
        // The expected text is the default as a string: the bool false becomes "false", the long 2
        // becomes "2" and the double 0.5 becomes "0.5". Only the spoiled key is marked Default;
        // the other four keep their Remote entries.
        expected[key] = new ConfigValue(key switch
        {
            "SDKEnableLogs" => "false",
            "SDK_adTimerInter" => "30",
            "SDKCrossPromoCount" => "2",
            "ratio" => "0.5",
            _ => "",
        }, ValueSource.Default);
        foreach (var (k, v) in expected) Assert.Equal(v, RemoteConfig.GetValue(k));

        var line = Assert.Single(f.Warnings);
        Assert.Contains($"\"{key}\"", line);
        Assert.Contains(reason, line);
        // The quotes around the name make this a search for the exact key, so the single warning
        // must blame the spoiled key and none of the others.
        foreach (var other in expected.Keys.Where(k => k != key)) Assert.DoesNotContain($"\"{other}\"", line);
    }

    [Fact]
    public void An_answer_slower_than_the_time_out_faults_the_fetch()
    {
        using var f = new AnalyticsFixture();
        // The ten-second wait is far beyond the 300 ms limit set below, so a slow test machine
        // cannot turn this into a success. The limit appears in the warning in seconds, as 0.3 s.
        using var server = new LocalHttpServer(new(200, GoodDocument, DelayMs: 10_000));
        RemoteConfigSettings.Source = server.Url;
        RemoteConfigSettings.Timeout = TimeSpan.FromMilliseconds(300);
        SetDefaults(f);
        Assert.Equal(FetchStatus.Faulted, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        Assert.Contains("no complete answer within 0.3 s", Assert.Single(f.Warnings));
    }

    [Fact]
    public void A_cached_document_younger_than_the_expiration_is_used_without_asking_the_source()
    {
        using var f = new AnalyticsFixture();
        using var server = new LocalHttpServer(new(200, GoodDocument));
        RemoteConfigSettings.Source = server.Url;
        SetDefaults(f);

        Assert.Equal(FetchStatus.Success, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        Assert.True(File.Exists(Path.Combine(f.Folder, RemoteConfigSettings.CacheFileName)));
        // From here on the server would make a fetch fail. The next fetch can therefore succeed
        // only from the cache file, and the request count staying at 1 confirms it.
        server.Answer = new(500, "{}");
        Assert.Equal(FetchStatus.Success, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        Assert.Equal(1, server.Requests);
        Assert.True(f.Frames(RemoteConfig.ActivateAsync()));
        Assert.Equal(45, RemoteConfig.GetValue("SDK_adTimerInter").LongValue);

        // An expiration of zero makes the cached document too old however recent it is. The source
        // is asked again, and its 500 faults the fetch instead of falling back to the cache.
        Assert.Equal(FetchStatus.Faulted, f.Frames(RemoteConfig.FetchAsync(TimeSpan.Zero)));
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void Without_a_source_every_fetch_faults_and_says_so_once()
    {
        using var f = new AnalyticsFixture();
        SetDefaults(f);
        Assert.Equal(FetchStatus.Faulted, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        Assert.Equal(FetchStatus.Faulted, f.Frames(RemoteConfig.FetchAsync(TwelveHours)));
        // Two fetches failed but only one warning was written, so a game that keeps retrying does
        // not fill the log.
        Assert.Single(f.Warnings);
        Assert.False(RemoteConfig.GetValue("SDKEnableLogs").BooleanValue);
    }

    [Theory]
    [InlineData("settings-file", "values.json")]
    [InlineData("settings-file", "file-uri")]
    [InlineData("environment", "values.json")]
    public void Local_files_are_sources_named_by_the_settings_file_or_the_environment(string where, string source)
    {
        using var f = new AnalyticsFixture();
        var path = Path.Combine(f.Folder, "values.json");
        File.WriteAllText(path, "{ \"SDK_adTimerInter\": 90 }");
        // The plain name "values.json" is relative and has to be found in the fixture's folder,
        // where the file was written. The URI form is absolute and uses forward slashes, so it can
        // go into the JSON text below without escaping.
        if (source == "file-uri") source = new Uri(path).AbsoluteUri;
        if (where == "environment") Environment.SetEnvironmentVariable(RemoteConfigSettings.EnvironmentVariable, source);
        else File.WriteAllText(Path.Combine(f.Folder, RemoteConfigSettings.FileName), $"{{ \"source\": \"{source}\" }}");
        SetDefaults(f);

        Assert.Equal(FetchStatus.Success, f.Frames(RemoteConfig.FetchAsync(TimeSpan.Zero)));
        f.Frames(RemoteConfig.ActivateAsync());
        Assert.Equal(90, RemoteConfig.GetValue("SDK_adTimerInter").LongValue);
    }

    [Theory]
    [InlineData("{ \"source\": \"\\ud800\" }")]
    [InlineData("{ \"source\": 5 }")]
    [InlineData("{ \"source\": ")]
    public void A_settings_file_naming_no_readable_source_is_logged_and_nothing_is_fetched(string text)
    {
        using var f = new AnalyticsFixture();
        File.WriteAllText(Path.Combine(f.Folder, RemoteConfigSettings.FileName), text);
        // The three rows fail differently: an escape for half a surrogate pair, which is no valid
        // text, a number where a string belongs, and JSON that breaks off. All must end in null
        // plus a warning naming the settings file, not in an exception.
        Assert.Null(RemoteConfigSettings.ResolveSource());
        Assert.Contains(f.Warnings, w => w.Contains(RemoteConfigSettings.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void An_await_in_a_component_resumes_on_the_main_thread()
    {
        using var f = new AnalyticsFixture();
        using var server = new LocalHttpServer(new(200, GoodDocument, DelayMs: 50));
        RemoteConfigSettings.Source = server.Url;
        var probe = new SceneObject("Service").AddComponent<AwaitingProbe>();
        // The continuation needs frames to run on, so the loop keeps running them. The deadline
        // turns an await that never resumes into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (probe.ResumedOn == null && DateTime.UtcNow < deadline)
        {
            f.Runtime.RunFrame(TestEngine.Step);
            // The short sleep gives the server and the download some real time between frames.
            Thread.Sleep(2);
        }
        Assert.Equal(FetchStatus.Success, probe.Status);
        Assert.Equal(Environment.CurrentManagedThreadId, probe.ResumedOn);
        Assert.True(probe.ResumedInFrame);
    }

    private sealed class AwaitingProbe : Component
    {
        public int? ResumedOn;
        public bool ResumedInFrame;
        public FetchStatus? Status;

        /// <summary>
        /// Being async void, the method returns to the engine at its first await and nobody can
        /// wait for it. The test watches the fields instead.
        /// </summary>
        protected internal override async void OnFirstFrame()
        {
            Status = await RemoteConfig.FetchAsync(TimeSpan.Zero);
            ResumedInFrame = SynchronizationContext.Current is EngineSynchronizationContext;
            // This is set last because the test loop stops as soon as it is not null; by then
            // Status and ResumedInFrame must already hold their values.
            ResumedOn = Environment.CurrentManagedThreadId;
        }
    }
}
