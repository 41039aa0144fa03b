/*
 * Boots two games at once, one English and one Polish, each on its own thread, and checks that
 * translations stay separate. Two barriers set the order: neither thread translates before both
 * games exist, and neither goes on before both have asked once. Each thread writes its own row of
 * the results and its own failure slot, which the test thread reads after joining both.
 */
using Quorvex.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Localization;

public sealed class TwoGamesTests
{
    [Fact]
    public void Two_games_on_two_threads_each_translate_in_their_own_language()
    {
        var results = new string[2, 3];
        var failures = new Exception?[2];
        using var bothBooted = new Barrier(2);
        using var bothAsked = new Barrier(2);
        var languages = new[] { TranslationLanguage.En, TranslationLanguage.Pl };
        var threads = new Thread[2];
        for (var g = 0; g < 2; g++)
        {
            // The lambda needs its own copy, because the loop variable is shared by both closures
            // and may have moved on before the thread reads it.
            var index = g;
            threads[g] = new Thread(() =>
            {
                try
                {
                    using var game = new GameHarness(seed: index + 1,
                        settings: s => s.SetInt(Translator.LanguageKey, (int)languages[index]));
                    bothBooted.SignalAndWait();
                    game.Step();
                    results[index, 0] = Translator.Translate("sui.Avoid");
                    bothAsked.SignalAndWait();
                    // The other game may already be gone: this one's texts stay.
                    game.Step();
                    results[index, 1] = Translator.Translate("sui.Avoid");
                    results[index, 2] = Translator.TranslatePlural("sui.Avoid", 2);
                }
                catch (Exception e)
                {
                    // An exception must not escape the thread, so it is kept for the test thread
                    // to assert on. Leaving both barriers stops the other thread from waiting
                    // forever for a partner that has failed.
                    failures[index] = e;
                    bothBooted.RemoveParticipant();
                    bothAsked.RemoveParticipant();
                }
            });
            threads[g].Start();
        }

        foreach (var t in threads)
            t.Join();
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        Assert.Equal(["Avoid", "Avoid", "Avoid"], new[] { results[0, 0], results[0, 1], results[0, 2] });
        Assert.Equal(["Unikaj", "Unikaj", "Unikaj"], new[] { results[1, 0], results[1, 1], results[1, 2] });
        // The test thread booted no game itself, so the two games must have left nothing prepared
        // here.
        Assert.False(Translator.IsPrepared);
    }
}
