namespace Glimmerfen.Server.Storage;

/// <summary>Thrown at once when too many writes are already waiting: the request is answered 503.</summary>
public sealed class DatabaseBusyException() : Exception("too many writes are waiting for the database");

/// <summary>
/// Thrown by a unit of work whose one statement saw a snapshot older than a row it waited for (a row that
/// another transaction committed meanwhile is locked and read anew, but rows it added are not seen): the
/// transaction is rolled back and run again with a fresh snapshot.
/// </summary>
public sealed class StaleSnapshotException(string message) : Exception(message);
