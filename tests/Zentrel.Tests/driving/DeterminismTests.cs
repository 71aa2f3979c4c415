/*
 * Plays one head-on crash in two separate harnesses and compares the end state of each car, so
 * that a result depending on leftover state or unseeded randomness shows up as a difference.
 */
using System.Numerics;
using Zentrel;

namespace Zentrel.Tests.Driving;

/// <summary>A scripted crash played twice in fresh games ends in exactly the same state.</summary>
public sealed class DeterminismTests
{
    static (Vector3 Position, Quaternion Rotation, MovableState State)[] PlayHeadOnCrash()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        var blue = h.Cars[2];
        h.Draw(red, new Vector3(-3, 0, -2f), new Vector3(3, 0, -2f));
        h.Draw(blue, new Vector3(3, 0, -2f), new Vector3(-3, 0, -2f));
        h.DriveOut();
        // Gives the thrown cars time to tumble, so that a tiny early difference can grow.
        h.Host.Frames(240);
        return h.Cars.Select(c => (c.Transform.Position, c.Transform.Rotation, c.CurrentState)).ToArray();
    }

    [Fact]
    public void A_crash_played_twice_ends_bit_for_bit_the_same()
    {
        var first = PlayHeadOnCrash();
        var second = PlayHeadOnCrash();
        // Without a crash the two runs could match without testing the throw.
        Assert.Contains(first, c => c.State == MovableState.Crashed);
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i].State, second[i].State);
            // Compared without a tolerance on purpose.
            Assert.Equal(first[i].Position, second[i].Position);
            Assert.Equal(first[i].Rotation, second[i].Rotation);
        }
    }
}
