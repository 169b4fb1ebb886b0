namespace DevServer.Abstractions;

/// <summary>
/// A game's server logic for the DevServer: an assembly loaded at start holds one public class implementing this,
/// with a parameterless constructor. It registers a handler per message id and any test switches of its own.
/// </summary>
public interface IServerModule
{
    void Configure(IServerModuleSetup setup);
}
