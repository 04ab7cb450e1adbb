/*
 * Sends balls into gates by calling OnTriggerEnter directly, then reads the floating labels that
 * result. A frame is run before each look, and longer waits are worked out from
 * GateFeedback.JoinSeconds and FloatingChange.Seconds at 60 frames a second, so the tests follow
 * those constants if they change. Together the cases cover when changes join one label, what each
 * kind of gate counts, and how a faded label is used again.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Game.Gameplay;
using Pellivar.Game.Tests.Gameplay;

namespace Pellivar.Game.Tests.Feedback;

/// <summary>A gate shows what it did: a floating "+n" or "−n" that sums close changes, outlives its gate and fades away.</summary>
public sealed class GateFeedbackTests() : CrowdTest(startingBalls: 10)
{
    /// <summary>
    /// A faded label is not found here although its object still exists, so an empty result means
    /// that none is showing.
    /// </summary>
    private static FloatingChange[] Labels() => GameObject.FindObjectsOfType<FloatingChange>();

    [Fact]
    public void BallsPouringThroughAMultiplierReadAsOneGrowingNumberThatFadesAway()
    {
        var gate = Make<Multiplicator>("Multiplier", g => g.n = 3);
        gate.OnTriggerEnter(NewBall());
        Frames(5);
        // Comes 5 frames after the first ball, soon enough to join its label: 3 + 3 reads "+6".
        gate.OnTriggerEnter(NewBall());
        Frames(1);

        var label = Assert.Single(Labels());
        Assert.Equal("+6", label.GetComponent<TextMesh>()!.text);

        // Waits just past the joining time, so the next ball starts a label of its own while "+6"
        // is still showing.
        Frames((int)(GateFeedback.JoinSeconds * 60) + 5);
        gate.OnTriggerEnter(NewBall());
        Frames(1);
        // Sorted because the order in which labels are found is not part of the rule.
        Assert.Equal(["+3", "+6"], Labels().Select(l => l.GetComponent<TextMesh>()!.text).Order());

        Frames((int)(FloatingChange.Seconds * 60) + 5);
        Assert.Empty(Labels());
    }

    [Fact]
    public void ASubtractionGateShowsItsLossEvenAsItsLastBallSwitchesItOff()
    {
        var gate = Make<Subtraction>("Subtraction", g => g.n = 2);
        gate.OnTriggerEnter(NewBall());
        // The second ball uses up n = 2 and switches the gate off, so the label must not depend on
        // the gate staying active.
        gate.OnTriggerEnter(NewBall());
        Frames(1);

        Assert.False(gate.gameObject.activeSelf);
        var label = Assert.Single(Labels());
        // Expects the true minus sign U+2212; a plain hyphen would fail.
        Assert.Equal("\u22122", label.GetComponent<TextMesh>()!.text);
        Frames((int)(FloatingChange.Seconds * 60) + 5);
        Assert.Empty(Labels());
    }

    [Fact]
    public void ADivisionGateFlashesForEveryBallAndCountsOnlyTheOnesItTakes()
    {
        var gate = Make<Division>("Division", g => g.n = 3);
        // With n = 3, seven balls contain two full groups of three, so two are taken and the label
        // reads −2, not −7.
        for (var k = 0; k < 7; k++) gate.OnTriggerEnter(NewBall());
        Frames(1);

        Assert.Equal("\u22122", Assert.Single(Labels()).GetComponent<TextMesh>()!.text);
    }

    [Fact]
    public void AFadedLabelIsShownAgainByTheNextPassAsIfNew()
    {
        var multiplier = Make<Multiplicator>("Multiplier", g => g.n = 3);
        multiplier.OnTriggerEnter(NewBall());
        Frames(1);
        var label = Assert.Single(Labels());
        Frames((int)(FloatingChange.Seconds * 60) + 5);
        Assert.Empty(Labels());

        var other = Make<Multiplicator>("Other multiplier", g => g.n = 2);
        other.transform.position = new System.Numerics.Vector3(3, 0, 0);
        other.OnTriggerEnter(NewBall());
        Frames(1);

        var again = Assert.Single(Labels());
        // The hidden label is reused, so whatever the last pass left must be reset: the text
        // starts at +2 instead of adding to +3, the age starts over, and the position moves to the
        // new gate at x = 3.
        Assert.Same(label, again);
        Assert.Equal("+2", again.GetComponent<TextMesh>()!.text);
        Assert.True(again.Age < 0.1f);
        Assert.Equal(3f, again.transform.position.X, 3);

        // The first gate's next pass gets a label of its own, not the one now rising from the other gate.
        multiplier.OnTriggerEnter(NewBall());
        Frames(1);
        Assert.Equal(["+2", "+3"], Labels().Select(l => l.GetComponent<TextMesh>()!.text).Order());
    }
}
