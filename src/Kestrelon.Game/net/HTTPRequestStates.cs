namespace NetWork;

/// <summary>Where an HTTP exchange stands; the numbers are part of the result codes.</summary>
public enum HTTPRequestStates
{
    Initial = 0,
    Queued = 1,
    Processing = 2,
    Finished = 3,
    Error = 4,
    Aborted = 5,
    ConnectionTimedOut = 6,
    TimedOut = 7,
}
