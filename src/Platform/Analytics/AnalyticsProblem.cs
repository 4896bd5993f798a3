namespace QX.Platform.Analytics;

/// <summary>The kinds of trouble a service reports; each kind is logged the first time only, then counted.</summary>
public enum AnalyticsProblemKind
{
    NameEmpty,
    NameTooLong,
    NameCharacters,
    NameParts,
    ReservedPrefix,
    TooManyParameters,
    KeyEmpty,
    KeyTooLong,
    KeyCharacters,
    ValueTooLong,
    ValueType,
    ValueNotFinite,
    DimensionValues,
    DimensionValueNotAllowed,
    ErrorAllowanceUsed,
    MessageTooLong,
    MissingDeveloperKey,
    NotInitialised,
    BufferFull,
    SentAfterShutdown,
    CallbackFailed,
    TornLine,
    Disk,
}

/// <summary>A kind of problem a service met: the first occurrence's detail, and how often it has happened.</summary>
public sealed record AnalyticsProblem(AnalyticsProblemKind Kind, string Detail, int Count);
