/*
 * Maps a mission number to the PilotPlan it is flown with, each entry setting what should differ
 * from PilotPlan's defaults. The same Seconds value limits the recording flight in
 * MissionRecording.Fly and becomes the --seconds argument when MissionSolutionTests replays the
 * committed timeline. Lowering it below a recorded win's end time would therefore stop that replay
 * before the mission is won.
 */
namespace Skyward.Desktop.Tests.Missions;

/// <summary>The mission pilot's own notes per mission: what the mission does not say about flying it well.</summary>
internal static class MissionPlans
{
    /// <summary>
    /// Keys inside RunHeading are task indices and the values are degrees, so [0] = 0f sets heading
    /// 0 for task 0 and isn't the same as having no entry. StarBefore = 0 likewise names the first
    /// task, where null leaves the choice open. A number listed twice raises no error: the later
    /// entry replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<int, PilotPlan> Plans = new()
    {
        // trainer (1-10)
        [1] = new() { Seconds = 240 },
        [2] = new() { Seconds = 270 },
        [3] = new() { Seconds = 330 },
        [4] = new() { Seconds = 460 },
        [7] = new() { Seconds = 400, TakeStar = false },
        [8] = new() { Seconds = 600 },
        [9] = new() { Seconds = 240 },
        [10] = new() { Seconds = 480 },
        // water bomber (11-20)
        [11] = new() { Seconds = 330 },
        [12] = new() { Seconds = 170 },
        [13] = new() { Seconds = 160 },
        [14] = new() { Seconds = 130 },
        [15] = new() { Seconds = 130 },
        [16] = new() { Seconds = 140 },
        [17] = new() { Seconds = 120 },
        [18] = new() { Seconds = 145 },
        [19] = new() { Seconds = 125 },
        [20] = new() { Seconds = 125 },
        // cargo plane (21-30)
        [21] = new() { Seconds = 330 },
        [22] = new() { Seconds = 300 },
        [23] = new() { Seconds = 510 },
        [24] = new() { Seconds = 240 },
        [25] = new() { Seconds = 265, RunHeading = new() { [0] = 140f } },
        [26] = new() { Seconds = 150 },
        [27] = new() { Seconds = 225, RunHeading = new() { [0] = 180f } },
        [28] = new() { Seconds = 450, RunHeading = new() { [0] = 0f } },
        [29] = new() { Seconds = 275 },
        [30] = new() { Seconds = 555 },
        // (end of cargo plane (21-30))
        // jet (31-40)
        [31] = new() { Seconds = 90 },
        [32] = new() { Seconds = 160 },
        [33] = new() { Seconds = 120 },
        [34] = new() { Seconds = 130 },
        [35] = new() { Seconds = 130 },
        [36] = new() { Seconds = 130 },
        [37] = new() { Seconds = 240 },
        [38] = new() { Seconds = 240 },
        [39] = new() { Seconds = 160, LowBankPerMetre = 1.5f },
        [40] = new() { Seconds = 70, LowBankPerMetre = 1.5f },
        // (end of jet (31-40))
        // helicopter (41-50)
        [41] = new() { Seconds = 130 },
        [42] = new() { Seconds = 185 },
        [43] = new() { Seconds = 145 },
        [44] = new() { Seconds = 195 },
        [45] = new() { Seconds = 250 },
        [46] = new() { Seconds = 270 },
        [47] = new() { Seconds = 202 },
        [48] = new() { Seconds = 217, StarBefore = 0 },
        [49] = new() { Seconds = 335 },
        [50] = new() { Seconds = 315 },
        // (end of helicopter (41-50))
    };

    /// <summary>
    /// Missions without an entry, such as 5, get PilotPlan.Default and its 400 seconds. Plans are
    /// shared instances, so changing a dictionary inside a returned one would affect later callers
    /// too.
    /// </summary>
    public static PilotPlan For(int mission) => Plans.TryGetValue(mission, out var plan) ? plan : PilotPlan.Default;
}
