using Shoal.Engine;

namespace Torvel.Core;

/// <summary>The communicable of a view nobody bound: it only notes the message in the log.</summary>
public sealed class EmptyCommunicable : ICommunicable
{
    public void Communicate(ICommunicable communicatable) => Debug.Log("You are communicating to an empty communicatable");
}
