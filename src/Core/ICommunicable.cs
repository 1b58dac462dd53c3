namespace Torvel.Core;

/// <summary>A messaging hook between views and models.</summary>
public interface ICommunicable
{
    void Communicate(ICommunicable communicatable);
}
