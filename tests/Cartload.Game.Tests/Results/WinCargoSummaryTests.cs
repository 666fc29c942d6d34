/*
 * Checks the arithmetic behind the win stars and the cargo goal, the first on chosen counts and
 * the second by sweeping fractions and piece counts against the pass rule itself.
 */
using CartGame;
using Varnholt;

namespace Cartload.Game.Tests.Results;

public sealed class WinCargoSummaryTests
{
    /// <summary>
    /// With 6 needed of 14 there are 8 spare pieces: saving 12 keeps 6 of them for two stars,
    /// saving 9 keeps 3 for one. With no spares, passing already earns three.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 10, 1)]
    [InlineData(8, 8, 8, 3)]
    [InlineData(9, 8, 10, 2)]
    [InlineData(10, 8, 10, 3)]
    [InlineData(12, 6, 14, 2)]
    [InlineData(9, 6, 14, 1)]
    [InlineData(5, 5, 5, 3)]
    public void Stars_run_from_one_at_the_pass_line_to_three_with_every_piece(int saved, int needed, int created, int stars) =>
        Assert.Equal(stars, WinCargoSummary.StarsFor(saved, needed, created));

    [Fact]
    public void The_goal_is_the_fewest_pieces_the_level_manager_lets_pass()
    {
        // The manager wins when fraction x created <= pieces on the cart, in single precision.
        foreach (var fraction in new[] { 0.5f, 0.6f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f / 3f })
        {
            for (var created = 1; created <= 40; created++)
            {
                // For 0.75 of 10 the product is 7.5, so 8 has to pass and 7 has to fail.
                var needed = CargoGoal.Needed(fraction, created);
                Assert.True(fraction * created <= needed, $"{needed} of {created} at {fraction} would lose");
                Assert.False(fraction * created <= needed - 1, $"{needed - 1} of {created} at {fraction} already passes");
            }
        }
    }
}
