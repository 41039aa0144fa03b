namespace Quorvex.Core;

/// <summary>A manager the controller prepares at start-up, in a fixed order.</summary>
public interface IMainManager
{
    void Prepare(MainController controller);
}
