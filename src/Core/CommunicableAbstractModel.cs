namespace Torvel.Core;

/// <summary>A model that views can talk to; ignores messages unless a subclass overrides <see cref="Communicate"/>.</summary>
public abstract class CommunicableAbstractModel : AbstractModel, ICommunicable
{
    public virtual void Communicate(ICommunicable communicatable) { }
}
