/*
 * Runs the crash, loader, soak and clock checks as ordinary tests, each in its own temporary
 * folder, and passes when the returned report is Ok.
 */
using Restfield.Engine.Storage;
using Restfield.Reliability;
using Xunit;

namespace Restfield.Tests.Reliability;

/// <summary>The reliability runs at their small size; the full size is run by hand (see the README).</summary>
public class ReliabilityRunTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh GUID keeps their folders apart.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "restfield-tests", Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The store is reset before its folder is deleted. A folder that is missing or still
        // locked raises one of the two caught exceptions, so a failed cleanup does not fail the
        // test.
        KeyValueStore.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Shows at most ten failures, which keeps the message readable when a run breaks many times.
    /// </summary>
    static void Passes(Report r) => Assert.True(r.Ok, r + "\n" + string.Join("\n", r.Failures.Take(10)));

    [Fact]
    public void A_saving_process_killed_at_random_moments_always_leaves_a_loadable_last_record() => Passes(CrashTest.Run(_dir, 8, 3));

    [Fact]
    public void Mutated_saves_stores_settings_and_data_files_are_refused_or_loaded_within_bounds() => Passes(LoaderFuzz.Run(_dir, 300, 3));

    [Fact]
    public void A_scripted_player_on_both_maps_keeps_money_coffins_and_pools_sound() => Passes(Soak.Run(_dir, 0.05, 3));

    [Fact]
    public void Clock_jumps_between_runs_give_offline_income_within_the_rules() => Passes(ClockTest.Run(_dir));
}
