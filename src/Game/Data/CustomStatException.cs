namespace Quillmoor.Game.Data;

/// <summary>A stat was used in a way its kind does not allow (a bound asked for as a non-numeric type).</summary>
public sealed class CustomStatException : Exception
{
    public CustomStatException()
    {
    }

    public CustomStatException(string message)
        : base(message)
    {
    }

    public CustomStatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
