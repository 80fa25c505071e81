/*
 * Checks the arithmetic behind looking around by dragging, the settings that scale it, and the
 * comparison rules of ConditionModel. The constructor fixes the screen width and touch factor
 * first, because the default rates are worked out from them and kept in static state. The expected
 * numbers therefore follow from 75 / 1500 = 0.05 degrees per pixel, and a changed width counts
 * only after SettingUtils.ResetStatics.
 */
using System.Numerics;
using Engine.Rendering;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

/// <summary>Drags turned into view angles, the drag filter, the pitch clamp, the stored settings and the guide's condition tests.</summary>
[Collection("Engine")]
public sealed class SettingUtilsTests : IDisposable
{
    readonly TestHost host = new();

    public SettingUtilsTests()
    {
        // The default rates come from the screen width at first use: 75 degrees over 1500 pixels.
        Screen.SetVirtualSize(1500, 2000);
        StaticDatas.DefaultTouchMoveFactorInt = 100;
        UserData.ChangedTouchFactor = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Vertical movement gives pitch and horizontal movement gives yaw. At factor 100 a drag of 100
    /// pixels turns 100 * 0.05 = 5 degrees, factor 50 halves that, and so does scoping: -40 * 0.025
    /// = -1.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 100, 0, 0, 5)]
    [InlineData(false, 100, 0, 100, 5, 0)]
    [InlineData(false, 50, 100, 0, 0, 2.5f)]
    [InlineData(true, 100, 100, 0, 0, 2.5f)]
    [InlineData(true, 100, -40, 60, 1.5f, -1)]
    public void ADragTurnsTheViewByTheRateAndTheTouchFactor(bool scoping, int factor, float dx, float dy, float pitch, float yaw)
    {
        StaticDatas.DefaultTouchMoveFactorInt = factor;
        SettingUtils.Instance.IsScoping = scoping;
        var angle = SettingUtils.Delta2Angle(new Vector2(dx, dy));
        Assert.Equal(pitch, angle.X, 4);
        Assert.Equal(yaw, angle.Y, 4);
    }

    /// <summary>
    /// A part is dropped when its ratio to the other is at or below the threshold: 1 / 20 = 0.05
    /// goes, 5 / 5 = 1 stays. With thresholds of 2 both parts of (3, 2) would qualify, and only the
    /// first one tested is dropped.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 0.1f, 0.1f, 0, 20)]
    [InlineData(20, 1, 0.1f, 0.1f, 20, 0)]
    [InlineData(1, 10, 0.1f, 0.1f, 0, 10)] // the ratio exactly at the threshold
    [InlineData(5, 5, 0.1f, 0.1f, 5, 5)]
    [InlineData(0, 7, 0.1f, 0.1f, 0, 7)]
    [InlineData(7, 0, 0.1f, 0.1f, 7, 0)]
    [InlineData(0, 0, 0.1f, 0.1f, 0, 0)]
    [InlineData(3, 2, 2, 2, 0, 2)] // the horizontal test goes first and the vertical part survives
    [InlineData(-1, -20, 0.1f, 0.1f, 0, -20)]
    public void ANearlyStraightDragLosesItsMinorPart(float x, float y, float xThreshold, float yThreshold, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), SettingUtils.DoGetDragDelta(new Vector2(x, y), xThreshold, yThreshold));

    /// <summary>
    /// The limit is 45 degrees each way, and an angle exactly on it passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(60, 45)]
    [InlineData(-60, -45)]
    [InlineData(30, 30)]
    [InlineData(45, 45)]
    public void ThePitchStaysInsideHalfItsRangeEitherWay(float angle, float expected) => Assert.Equal(expected, SettingUtils.GetDragLimitAngle(angle));

    [Fact]
    public void StoredRatesAreAbsoluteAndReadAsAScaleOfTheDefault()
    {
        Assert.Equal(0.05f, SettingUtils.GetDefaultPrefsValue(Texts.YawAngleRate), 6);
        Assert.Equal(0.025f, SettingUtils.GetDefaultPrefsValue(Texts.PitchAngleRateScoping), 6);
        Assert.Equal(1, SettingUtils.GetPlayerPrefsScale(Texts.YawAngleRate));
        // An unknown key has a default of 1, not an error.
        Assert.Equal(1, SettingUtils.GetDefaultPrefsValue("NoSuchSetting"));
        Assert.False(UserPrefsX.HasKey(Texts.YawAngleRate)); // reading a default stores nothing
        // The argument is a scale, but the product with the default is stored: 2 * 0.05 = 0.1.
        SettingUtils.SetPlayerPrefsValue(Texts.YawAngleRate, 2);
        Assert.Equal(0.1f, UserPrefsX.GetFloat(Texts.YawAngleRate), 6);
        Assert.Equal(2, SettingUtils.GetPlayerPrefsScale(Texts.YawAngleRate), 4);
        // On a screen twice as wide the same stored rate is four times the (halved) default.
        SettingUtils.ResetStatics();
        // The reset above drops the default kept from the 1500 pixel screen. The new one is 75 /
        // 3000 = 0.025, and 0.1 / 0.025 = 4.
        Screen.SetVirtualSize(3000, 2000);
        Assert.Equal(4, SettingUtils.GetPlayerPrefsScale(Texts.YawAngleRate), 4);
    }

    /// <summary>
    /// The observed value stands on the left of the comparison: Greater with parameter 3 holds for
    /// 4 and not for 3. A compare type outside the enum never holds, even for equal values.
    /// </summary>
    [Theory]
    [InlineData(CompareType.Greater, 3, 4, true)]
    [InlineData(CompareType.Greater, 3, 3, false)]
    [InlineData(CompareType.EGreater, 3, 3, true)]
    [InlineData(CompareType.ELesser, 1, 1, true)]
    [InlineData(CompareType.ELesser, 1, 0, true)]
    [InlineData(CompareType.ELesser, 1, 2, false)]
    [InlineData(CompareType.Lesser, 1, 0, true)]
    [InlineData(CompareType.Equal, 1, 1, true)]
    [InlineData(CompareType.NotEqual, 1, 1, false)]
    [InlineData((CompareType)9, 1, 1, false)]
    public void AConditionComparesTheObservedValueWithItsParameter(CompareType compare, int parameter, int observed, bool holds)
    {
        // Both parameters get the same number so that the int and float overloads can be held to
        // one answer.
        var condition = new ConditionModel { ConditionType = ConditionType.Energy, CompareType = compare, CompareIntParm = parameter, CompareFloatParm = parameter };
        Assert.Equal(holds, condition.IsConditionSatisfied(observed));
        Assert.Equal(holds, condition.IsConditionSatisfied((float)observed));
    }

    /// <summary>
    /// The tolerance lies between the two rows: a difference of about 0.0000005 counts as equal,
    /// 0.00001 does not.
    /// </summary>
    [Theory]
    [InlineData(1.0000005f, true)]
    [InlineData(1.00001f, false)]
    public void TheFloatConditionsEqualityAllowsARoundingError(float observed, bool holds) =>
        Assert.Equal(holds, new ConditionModel { CompareType = CompareType.Equal, CompareFloatParm = 1 }.IsConditionSatisfied(observed));
}
