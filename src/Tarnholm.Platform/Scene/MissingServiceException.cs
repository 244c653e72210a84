namespace Tarnholm.Platform.Scene;

/// <summary>A component asked the world for a service it cannot work without, and none was registered.</summary>
public sealed class MissingServiceException : InvalidOperationException
{
    public MissingServiceException(Type service, string requester)
        : base($"{requester} needs {service.Name}, but no {service.Name} is registered in this world")
    {
        Service = service;
        Requester = requester;
    }

    public Type Service { get; }

    public string Requester { get; }
}
