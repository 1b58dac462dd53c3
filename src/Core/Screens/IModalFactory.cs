namespace Torvel.Core;

/// <summary>Builds a modal model.</summary>
public interface IModalFactory
{
    AbstractModel Instantiate();
}
