namespace Vantor;

/// <summary>The request methods of the shell's web calls.</summary>
public enum HttpMethods
{
    Get,
    Put,
    Post,
}
