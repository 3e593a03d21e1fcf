namespace Quillmoor.HubServer.Store;

/// <summary>The database cannot be used at all (a path, permission or version fault); the server cannot start.</summary>
public sealed class HubStoreException : Exception
{
    public HubStoreException(string message)
        : base(message)
    {
    }

    public HubStoreException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
