using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>A data folder that cannot be written: the game plays on and the menu says that nothing is kept.</summary>
public sealed class UnwritableDataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-unwritable-" + Guid.NewGuid().ToString("N"));

    public UnwritableDataFolderTests()
    {
        Directory.CreateDirectory(dir);

        // Root ignores permission bits; a file where the folder should be stops anyone.
        File.WriteAllText(Path.Combine(dir, "blocker"), "not a folder");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_run_whose_progress_cannot_be_saved_ends_in_the_menu_with_a_notice()
    {
        using var game = new GameHarness(dataDir: Path.Combine(dir, "blocker", "data"));
        game.WaitForState<MenuState>();
        var confirmation = game.Controller.UIManager.MenuView.ConfirmationPanel;
        Assert.False(confirmation.GameObject.ActiveSelf);

        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        game.Step(120);
        game.Controller.ChangeState(new MenuState(game.Controller));
        game.WaitForState<MenuState>();

        Assert.True(game.Engine.Data.Health.ProgressNotSaved);
        Assert.True(confirmation.GameObject.ActiveInHierarchy);
        Assert.Contains("not being saved", confirmation.Content);
        Assert.Single(game.Problems, p => p.Contains(Quorvex.Items.Player.LocalFilePath, StringComparison.Ordinal));
        Assert.Equal(0, game.Log.Exceptions);
    }
}
