namespace Vellowick.Engine;

/// <summary>The engine's missing-reference error: an object was needed that does not exist or was destroyed.</summary>
public sealed class MissingReferenceException : Exception
{
    public MissingReferenceException()
    {
    }

    public MissingReferenceException(string message) : base(message)
    {
    }

    public MissingReferenceException(string message, Exception inner) : base(message, inner)
    {
    }
}
