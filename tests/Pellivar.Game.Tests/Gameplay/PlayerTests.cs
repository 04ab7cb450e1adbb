/*
 * Checks how a Player object turns with the SteeringWheel. The tests place both in the scene,
 * rotate the wheel by hand, run frames and read the course's own rotation, once after a single
 * step and once after a long run with maxTilt set. No test line links the two objects, so the
 * Player has to find the wheel itself.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class PlayerTests : EngineTest
{
    [Theory]
    [InlineData(3f, 1f / 60f, 0.95f)]
    [InlineData(3f, 1f / 30f, 0.90f)]
    [InlineData(0f, 1f / 60f, 1f)]
    [InlineData(100f, 1f / 60f, 0f)]
    public void TheCourseTakesTheWheelsRotationSaveItsOwnWeight(float speed, float frameTime, float wheelShare)
    {
        var wheelObject = new GameObject("Wheel", rect: true);
        wheelObject.AddComponent<SteeringWheel>();
        var course = new GameObject("Course").AddComponent<Player>();
        course.speed = speed;
        Frames(1, frameTime);
        wheelObject.transform.rotation = Rotation.Euler(0, 0, -40);

        Frames(1, frameTime);

        // The wheel's share is 1 - speed * frameTime, not going below zero: 3 / 60 leaves 0.95, so
        // a wheel at -40 puts the course at -38, while 100 / 60 exceeds 1 and leaves the course
        // level.
        var expected = Quaternion.Lerp(Rotation.Euler(0, 0, -40), Quaternion.Identity, 1f - wheelShare);
        var actual = course.transform.rotation;
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
        Assert.Equal(-40 * wheelShare, Mathf.DeltaAngle(0, course.transform.eulerAngles.Z), 0);
    }

    [Theory]
    [InlineData(-90f, -30f)]
    [InlineData(75f, 30f)]
    [InlineData(20f, 20f)]
    public void ACourseWithATiltLimitTurnsNoFurtherHoweverFarTheWheelGoes(float wheelDegrees, float courseDegrees)
    {
        var wheelObject = new GameObject("Wheel", rect: true);
        wheelObject.AddComponent<SteeringWheel>();
        var course = new GameObject("Course").AddComponent<Player>();
        course.maxTilt = 30f;
        wheelObject.transform.rotation = Rotation.Euler(0, 0, wheelDegrees);

        Frames(600);

        Assert.Equal(courseDegrees, Mathf.DeltaAngle(0, course.transform.eulerAngles.Z), 1);
    }
}
