using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>Parent of the run's scene objects; finds and prepares them at start-up.</summary>
public sealed class GameManager : Component, IMainManager
{
    public void Prepare(MainController controller)
    {
    }
}
