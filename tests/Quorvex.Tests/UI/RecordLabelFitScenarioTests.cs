using Quorvex.Engine.Headless;
using Quorvex.Engine.UI;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.Persistent;
using Quorvex.Tests.Game;
using Quorvex.Tests.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.UI;

/// <summary>
/// The record as the menu and the end panel show it, measured with the shipped font's own advances: the
/// largest record a save keeps fits its box in both languages, and a record no run can reach is mended first.
/// </summary>
public sealed class RecordLabelFitScenarioTests
{
    public static TheoryData<TranslationLanguage, float> Cases()
    {
        var cases = new TheoryData<TranslationLanguage, float>();
        foreach (var language in new[] { TranslationLanguage.En, TranslationLanguage.Pl })
        {
            foreach (var record in new[] { ProfileRecord.MaxRecord, ProfileRecord.MaxRecord - 5f, 3.4e38f, 1e8f })
                cases.Add(language, record);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_record_fits_its_box_on_the_menu_and_the_end_panel(TranslationLanguage language, float record)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-record-fit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Player.LocalFilePath), PlayerDataWriter.Write(StarterProfile.Data(record, amber: 1)));
        try
        {
            using var game = new GameHarness(dataDir: dir, settings: s =>
            {
                s.SetInt(Translator.LanguageKey, (int)language);
                s.SetInt(Quorvex.Game.TipsController.ShowTipsKey, 0);
            });
            ((HeadlessPlatform)game.Platform).HeadlessRenderer.UseFontMetrics = true;
            game.WaitForState<Quorvex.Menu.MenuState>();
            game.Step(2);
            var menu = game.Controller.UIManager.MenuView;
            AssertFits(game, menu.RecordIndicator!.Indicator);
            var kept = record <= ProfileRecord.MaxRecord;
            Assert.Equal(kept ? record : 0f, ((Quorvex.Menu.MenuState)game.Controller.CurrentState!).Player!.Record);

            var run = PauseRun.Start(game);
            PauseRun.Die(game, run);
            game.Step(2);
            var end = game.Controller.UIManager.GameView.EndPanel;
            AssertFits(game, end.ResultRecord!);

            // A run as deep as a run can go, past the record: the depth and "new record" lines.
            end.ShowResult(ProfileRecord.MaxRecord, 10f);
            game.Step();
            AssertFits(game, end.ResultRecord!);
            AssertFits(game, end.ResultDepth!);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void AssertFits(GameHarness game, Label label)
    {
        var rect = label.GameObject.RequireComponent<RectTransform>().Rect;
        var font = label.Font ?? game.Engine.Ui.DefaultFont!;
        Assert.Equal(1, label.LineCount);
        var width = game.Engine.Renderer.MeasureText(font, label.LineText(0), label.FontSize).X;
        Assert.True(width <= rect.Width, $"\"{label.PlainText}\" is {width:0} wide in a box of {rect.Width:0}");
    }
}
