/*
 * Checks the arithmetic between a plane's level list and mission numbers, and that starting a
 * level spends stamina just when the level is on the list.
 */
using Skyward.Game.Flow;
using Skyward.Game.Shell;

namespace Skyward.Game.Tests.Shell;

/// <summary>Levels of a plane's list and the missions they fly, and what starting one takes.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShellFlightsTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The mission is plane × 10 + level, with planes counted from 0 and levels from 1: level 10 of
    /// plane 4 is 4 × 10 + 10 = 50.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(10, 0, 10)]
    [InlineData(1, 1, 11)]
    [InlineData(10, 4, 50)]
    public void A_level_of_a_planes_list_is_a_mission_and_back(int level, int plane, int mission)
    {
        Assert.Equal(mission, ShellFlights.MissionOfLevel(level, plane));
        Assert.Equal((level, plane), ShellFlights.LevelOf(mission));
    }

    [Fact]
    public void Free_flight_is_level_0_of_the_plane_in_use()
    {
        GameManager.CurrentPlane = 3;
        Assert.Equal((0, 3), ShellFlights.LevelOf(0));
        // Without a plane argument the current plane is used: 3 × 10 + 2 = 32.
        Assert.Equal(32, ShellFlights.MissionOfLevel(2));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(11, false)] // past the list: nothing starts, nothing is spent
    public void Only_the_ten_levels_of_the_list_start_and_each_start_costs_one_point(int level, bool starts)
    {
        _w.LoadMenu();
        ShellWorld.AddMissions(0);
        // With the second plane's missions present, mission 11 exists, so level 11 is refused for
        // being past the list and not for a missing mission.
        ShellWorld.AddMissions(1);
        _w.Shell.Brawns = 5;
        Assert.Equal(starts, ShellFlights.StartLevel(level, plane: 0));
        Assert.Equal(starts ? 4 : 5, _w.Shell.Brawns);
        Assert.Equal(starts ? level : 0, GameManager.CurrentMission);
        Assert.Equal(starts ? 0 : 1, _w.Engine.Log.Errors.Count(e => e.Contains($"Level {level} of plane 0 has no mission.")));
    }
}
