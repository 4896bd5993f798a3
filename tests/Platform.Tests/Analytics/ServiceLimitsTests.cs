/*
 * Checks which names, keys, values and counts four analytics services accept, and how they report
 * what they refuse. Most limits are rows in the Cases table: one theory looks a row up by name,
 * makes its call on a new set of services, waits for the worker and compares the reported problem
 * and the surviving parameter keys. The separate facts cover behaviour over several calls, such as
 * repeated problems, a used-up error allowance and a dimension set midway. Calls return before
 * delivery is done, so the tests wait for the service to go idle before reading its events.
 */
using QX.Platform.Analytics;

namespace QX.Platform.Tests.Analytics;

public sealed class ServiceLimitsTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for a test case, so theory rows do not share a
    /// StreamFolder; Dispose runs after the case.
    /// </summary>
    private readonly StreamFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The four services under test, built on options from one folder. A case's call receives the
    /// whole set and picks the service it needs, while the test finds the same one through ByName.
    /// </summary>
    private sealed class Services(StreamFolder folder) : IDisposable
    {
        public GameAnalyticsService Game { get; } = new(folder.Options());
        public AppEventsService Social { get; } = new(folder.Options());
        public AttributionService Attribution { get; } = new(folder.Options());
        public AppMetricsService Metrics { get; } = new(folder.Options());

        /// <summary>
        /// The last arm takes whatever the first three do not match, so
        /// AppMetricsService.ServiceName needs no arm of its own, and a new service has to be added
        /// above it.
        /// </summary>
        public AnalyticsService ByName(string name) => name switch
        {
            GameAnalyticsService.ServiceName => Game,
            AppEventsService.ServiceName => Social,
            AttributionService.ServiceName => Attribution,
            _ => Metrics,
        };

        public void Dispose()
        {
            Game.Dispose();
            Social.Dispose();
            Attribution.Dispose();
            Metrics.Dispose();
        }
    }

    /// <summary>
    /// Many(3) gives k00, k01 and k02 with the long values 0, 1 and 2. Keys go in by rising number
    /// and the limit cases rely on that order: from Many(26) the social service must keep k00 to
    /// k24 and leave out k25.
    /// </summary>
    private static Dictionary<string, object> Many(int count)
    {
        var d = new Dictionary<string, object>();
        for (int i = 0; i < count; i++) d[$"k{i:D2}"] = (long)i;
        return d;
    }

    /// <summary>
    /// One character past the 40 that the social service accepts; used both as an event name, which
    /// refuses the event, and as a parameter key, which costs only that parameter.
    /// </summary>
    private static readonly string Long41 = new('a', 41);
    /// <summary>
    /// Put after "a:" it makes the second part of a design id too long, while the number of parts
    /// stays allowed.
    /// </summary>
    private static readonly string Long65 = new('a', 65);

    /// <summary>
    /// Each case: the call, the problem it must report (null: none), and the parameter keys the delivered event keeps
    /// (null: no event at all).
    /// </summary>
    private static readonly Dictionary<string, (string Service, Action<Services> Call, AnalyticsProblemKind? Problem, string[]? Kept)> Cases = new()
    {
        ["social: a plain event passes"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("LevelStarted", null, new Dictionary<string, object> { ["LevelId"] = "01", ["CurrentScore"] = 3 }), null, ["LevelId", "CurrentScore"]),
        ["social: the value to sum goes first"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("Buy", 2.5f, new Dictionary<string, object> { ["Item"] = "x" }), null, ["_valueToSum", "Item"]),
        ["social: name of 40 passes"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent(new string('a', 40), null, null), null, []),
        ["social: name of 41 is refused"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent(Long41, null, null), AnalyticsProblemKind.NameTooLong, null),
        ["social: empty name is refused"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("", null, null), AnalyticsProblemKind.NameEmpty, null),
        ["social: a name may not begin with a dash"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("-x", null, null), AnalyticsProblemKind.NameCharacters, null),
        ["social: a name may not hold a colon"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("a:b", null, null), AnalyticsProblemKind.NameCharacters, null),
        ["social: fb_ names are the service's"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("fb_mobile_purchase", null, null), AnalyticsProblemKind.ReservedPrefix, null),
        ["social: fb_ keys are left out"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, new Dictionary<string, object> { ["FB_x"] = "1", ["y"] = "2" }), AnalyticsProblemKind.ReservedPrefix, ["y"]),
        ["social: key of 41 is left out"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, new Dictionary<string, object> { [Long41] = "1", ["y"] = "2" }), AnalyticsProblemKind.KeyTooLong, ["y"]),
        ["social: value of 100 passes"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, new Dictionary<string, object> { ["v"] = new string('v', 100) }), null, ["v"]),
        ["social: value of 101 is left out"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, new Dictionary<string, object> { ["v"] = new string('v', 101), ["y"] = 1 }), AnalyticsProblemKind.ValueTooLong, ["y"]),
        ["social: 25 parameters pass"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, Many(25)), null, [.. Many(25).Keys]),
        ["social: the 26th parameter is left out"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, Many(26)), AnalyticsProblemKind.TooManyParameters, [.. Many(25).Keys]),
        ["social: an object value is left out"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, new Dictionary<string, object> { ["o"] = new object(), ["y"] = 1 }), AnalyticsProblemKind.ValueType, ["y"]),
        ["social: a NaN value is left out"] = (AppEventsService.ServiceName, s => s.Social.LogAppEvent("E", null, new Dictionary<string, object> { ["n"] = double.NaN }), AnalyticsProblemKind.ValueNotFinite, []),
        ["social: a property of 101 characters is left out"] = (AppEventsService.ServiceName, s => s.Social.UpdateUserProperties(new Dictionary<string, string> { ["ConfigVersion"] = "0.1", ["x"] = new string('x', 101) }), AnalyticsProblemKind.ValueTooLong, ["ConfigVersion"]),
        ["game: a three-part id passes"] = (GameAnalyticsService.ServiceName, s => s.Game.NewDesignEvent("ad_show:rewardVideo:RV_Revive", 0f), null, ["value"]),
        ["game: five parts pass"] = (GameAnalyticsService.ServiceName, s => s.Game.NewDesignEvent("a:b:c:d:e"), null, []),
        ["game: six parts are refused"] = (GameAnalyticsService.ServiceName, s => s.Game.NewDesignEvent("a:b:c:d:e:f"), AnalyticsProblemKind.NameParts, null),
        ["game: an empty part is refused"] = (GameAnalyticsService.ServiceName, s => s.Game.NewDesignEvent("a::b"), AnalyticsProblemKind.NameEmpty, null),
        ["game: a part of 65 is refused"] = (GameAnalyticsService.ServiceName, s => s.Game.NewDesignEvent("a:" + Long65), AnalyticsProblemKind.NameTooLong, null),
        ["game: a slash is refused"] = (GameAnalyticsService.ServiceName, s => s.Game.NewDesignEvent("OpenStoreURL:market/x"), AnalyticsProblemKind.NameCharacters, null),
        ["game: an infinite value is refused"] = (GameAnalyticsService.ServiceName, s => s.Game.NewDesignEvent("a", float.PositiveInfinity), AnalyticsProblemKind.ValueNotFinite, null),
        ["game: a progression with a colon is refused"] = (GameAnalyticsService.ServiceName, s => s.Game.NewProgressionEvent(ProgressionStatus.Start, "1:2"), AnalyticsProblemKind.NameCharacters, null),
        ["game: a dimension value not configured is refused"] = (GameAnalyticsService.ServiceName, s => s.Game.SetCustomDimension01("ConfigVersion_9"), AnalyticsProblemKind.DimensionValueNotAllowed, null),
        ["game: a 21st allowed dimension value is left out"] = (GameAnalyticsService.ServiceName, s => s.Game.ConfigureAvailableCustomDimensions(2, [.. Enumerable.Range(0, 21).Select(i => $"v{i}")]), AnalyticsProblemKind.DimensionValues, null),
        ["attribution: a name of 46 is refused"] = (AttributionService.ServiceName, s => { s.Attribution.InitSdk("key", null); s.Attribution.SendEvent(new string('a', 46), null); }, AnalyticsProblemKind.NameTooLong, null),
        ["attribution: a value of 1001 is left out"] = (AttributionService.ServiceName, s => { s.Attribution.InitSdk("key", null); s.Attribution.SendEvent("ad_show", new Dictionary<string, string> { ["ErrDesc"] = new string('e', 1001), ["Network"] = "ironSource" }); }, AnalyticsProblemKind.ValueTooLong, ["Network"]),
        ["attribution: an event before the key is refused"] = (AttributionService.ServiceName, s => s.Attribution.SendEvent("app_launch", null), AnalyticsProblemKind.NotInitialised, null),
        ["attribution: an empty key does not start it"] = (AttributionService.ServiceName, s => s.Attribution.InitSdk(" ", null), AnalyticsProblemKind.MissingDeveloperKey, null),
        ["metrics: a name of 101 is refused"] = (AppMetricsService.ServiceName, s => { s.Metrics.ReportEvent(new string('m', 101), null); s.Metrics.SendEventsBuffer(); }, AnalyticsProblemKind.NameTooLong, null),
        ["metrics: the 31st parameter is left out"] = (AppMetricsService.ServiceName, s => { s.Metrics.ReportEvent("store", Many(31)); s.Metrics.SendEventsBuffer(); }, AnalyticsProblemKind.TooManyParameters, [.. Many(30).Keys]),
    };

    /// <summary>
    /// Only the names go to the test runner. They are plain strings that it can list and run one by
    /// one, whereas the rows hold delegates; the test fetches the row again from Cases. The name is
    /// therefore the key and must stay unique.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EachServiceAppliesItsLimitsAndSaysWhatItRefused(string name)
    {
        // A null problem means nothing may be reported. For kept, null and empty differ: null
        // expects no event, while an empty array expects one event without parameters, as for the
        // 40-character social name.
        var (serviceName, call, problem, kept) = Cases[name];
        using var services = new Services(_folder);
        // Configured before Initialize with a single allowed value, which is why the row that sets
        // "ConfigVersion_9" is refused. This set-up must not cause a problem itself, since the
        // assertion below allows just one in total.
        services.Game.ConfigureAvailableCustomDimensions(1, ["ConfigVersion_0.1"]);
        services.Game.Initialize();
        // Social gets its Init here, so its rows only log. Attribution gets nothing, because its
        // rows decide whether InitSdk is called before the event, after it or with a blank key.
        services.Social.Init(null);
        var service = services.ByName(serviceName);
        // The call comes after the set-up and before StartSdk, so attribution events are sent to a
        // service that has its key but is not yet started.
        call(services);
        // an attribution service refused its key is never started: what it refused was refused in the call
        if (services.Attribution.IsInitialised) services.Attribution.StartSdk();
        // The wait is skipped only when attribution is the service under test and has no accepted
        // key. Its problem is already recorded by then, and the checks below can run at once.
        if (service != services.Attribution || services.Attribution.IsInitialised) Assert.True(service.WaitUntilIdle(StreamFolder.Wait));
        // Removes the events a service adds by itself on starting, so what is left comes from the
        // row's call and can be checked with Assert.Single or Assert.Empty.
        var events = service.Events.Where(e => e.Name is not ("session_start" or AttributionService.StartEvent)).ToList();
        if (problem is { } kind)
        {
            // Single also fails on a second problem, so a call that breaks one limit must not set
            // off another report.
            var reported = Assert.Single(service.Problems);
            Assert.Equal(kind, reported.Kind);
            // One log line has to hold both the detail and the service name; finding them in two
            // different lines is not enough.
            Assert.Contains(_folder.Log, l => l.Contains(reported.Detail, StringComparison.Ordinal) && l.Contains(serviceName, StringComparison.Ordinal));
        }
        else Assert.Empty(service.Problems);
        // The keys are compared in order. That is how the "Buy" row proves that "_valueToSum"
        // comes before "Item", and the 26-parameter row that the last key is the one dropped.
        if (kept is null) Assert.Empty(events);
        else Assert.Equal(kept, Assert.Single(events).Parameters.Select(p => p.Key));
    }

    [Fact]
    public void EachKindOfProblemIsToldOnceAndCountedAfter()
    {
        // Built without the other services, so the folder's log holds only this service's lines
        // and can be counted.
        using var social = new AppEventsService(_folder.Options());
        for (int i = 0; i < 3; i++) social.LogAppEvent(Long41, null, null);
        social.LogAppEvent("fb_a", null, null);
        social.LogAppEvent("fb_b", null, null);
        social.LogAppEvent("Fine", null, null);
        // Init comes after all the logging: limits are applied to calls made before it, and "Fine"
        // has to be held back and still delivered.
        social.Init(null);
        Assert.True(social.WaitUntilIdle(StreamFolder.Wait));

        // Five refused calls of two kinds make two log lines, while ProblemCount goes on counting
        // to 3 and 2.
        Assert.Equal(2, _folder.Log.Count);
        Assert.Equal(3, social.ProblemCount(AnalyticsProblemKind.NameTooLong));
        Assert.Equal(2, social.ProblemCount(AnalyticsProblemKind.ReservedPrefix));
        // Problems holds one entry for a kind, in the order the kinds first occurred.
        Assert.Equal([AnalyticsProblemKind.NameTooLong, AnalyticsProblemKind.ReservedPrefix], social.Problems.Select(p => p.Kind));
        Assert.Equal("Fine", Assert.Single(social.Events).Name);
    }

    [Fact]
    public void TheErrorAllowanceRunsOutAndAnOverLongMessageIsCut()
    {
        using var game = new GameAnalyticsService(_folder.Options());
        game.Initialize();
        // Lets two error events through. The third one sent below is the one that has to be
        // refused.
        game.MaxAllowedErrorEvents = 2;
        // Five characters over the limit. The message is cut rather than refused, so this event
        // still uses up one of the two allowed.
        game.NewErrorEvent(new string('m', GameAnalyticsService.MaxErrorMessageLength + 5), "at x");
        game.NewErrorEvent("second", "at y");
        game.NewErrorEvent("third", "at z");
        Assert.True(game.WaitUntilIdle(StreamFolder.Wait));

        // Filtering by name leaves out other events in the stream, such as session_start.
        var errors = game.Events.Where(e => e.Name == "error").ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal(GameAnalyticsService.MaxErrorMessageLength, ((string)errors[0]["message"]!).Length);
        Assert.Equal("second", errors[1]["message"]);
        // The allowance itself counts down, 2 to 1 to 0, and the refused third event must not take
        // it below zero.
        Assert.Equal(0, game.MaxAllowedErrorEvents);
        Assert.Equal(1, game.ProblemCount(AnalyticsProblemKind.ErrorAllowanceUsed));
        Assert.Equal(1, game.ProblemCount(AnalyticsProblemKind.MessageTooLong));
    }

    [Fact]
    public void EventsCarryTheCurrentDimensionOnceItIsSet()
    {
        using var game = new GameAnalyticsService(_folder.Options());
        // The allowed values are given before Initialize; SetCustomDimension01 below accepts only
        // a value from this list.
        game.ConfigureAvailableCustomDimensions(1, ["ConfigVersion_0.1", "ConfigVersion_0.2"]);
        game.Initialize();
        game.NewProgressionEvent(ProgressionStatus.Start, "01");
        game.SetCustomDimension01("ConfigVersion_0.2");
        game.NewProgressionEvent(ProgressionStatus.Complete, "1");
        Assert.True(game.WaitUntilIdle(StreamFolder.Wait));

        var progression = game.Events.Where(e => e.Name == "progression").ToList();
        // Sent before the dimension was set, so it must not gain one afterwards, even if the
        // worker gets to it later.
        Assert.False(progression[0].Has("custom01"));
        // The status arrives as lower-case text and the level as the string that was passed in;
        // custom01 is the value in force at the time of the call.
        Assert.Equal(("complete", "1", "ConfigVersion_0.2"), ((string)progression[1]["status"]!, (string)progression[1]["progression01"]!, (string)progression[1]["custom01"]!));
    }
}
