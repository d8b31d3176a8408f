namespace OrvFramework;

/// <summary>Thrown for misuse of the framework; the framework never catches it.</summary>
[Serializable]
public class FrameworkException : Exception
{
    public FrameworkException()
    {
    }

    public FrameworkException(string message) : base(message)
    {
    }

    public FrameworkException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
