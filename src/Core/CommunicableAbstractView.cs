namespace Torvel.Core;

/// <summary>A view that passes messages through its communicable (its model once a presenter binds them).</summary>
public abstract class CommunicableAbstractView : AbstractView
{
    protected ICommunicable communicable = new EmptyCommunicable();

    public void SetCommunicable(ICommunicable x) => communicable = x;

    public ICommunicable GetCommunicable() => communicable;

    protected void MakeCommunication(CommunicableAbstractView receiver) => communicable.Communicate(receiver.communicable);
}
