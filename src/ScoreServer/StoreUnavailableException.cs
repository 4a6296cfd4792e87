namespace Crestline.ScoreServer;

/// <summary>Why a store cannot serve for now.</summary>
public enum StoreFault
{
    /// <summary>The database file was found damaged; it has been set aside and a fresh table started.</summary>
    Corrupt,
    /// <summary>There is no room to write: the disk, or the size the table may grow to, is full.</summary>
    Full,
    /// <summary>The database cannot be reached or fails otherwise.</summary>
    Down,
}

/// <summary>The store cannot serve this request; the service answers 503 and the client may try again.</summary>
public sealed class StoreUnavailableException(StoreFault fault, string message, Exception inner = null)
    : Exception(message, inner)
{
    /// <summary>What went wrong.</summary>
    public StoreFault Fault { get; } = fault;
}
