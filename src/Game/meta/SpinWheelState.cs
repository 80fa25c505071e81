namespace Game;

/// <summary>Where a wheel is between its opening and its closing.</summary>
public enum SpinWheelPhase
{
    Closed = 0,
    /// <summary>Open, waiting for the player.</summary>
    Idle = 1,
    /// <summary>A spin's advert was asked for; its reward starts the spin.</summary>
    AwaitingAdvert = 2,
    /// <summary>Turning; the prize is drawn.</summary>
    Spinning = 3,
    /// <summary>Stopped; the prize is booked and the buttons come back shortly.</summary>
    Settled = 4,
}

/// <summary>
/// The wheel's phases, so that one advert pays one spin and one spin books one prize: a reward that
/// comes while a spin runs (a second report, a second request) starts nothing, and the close runs once.
/// </summary>
public sealed class SpinWheelState
{
    /// <summary>The current phase.</summary>
    public SpinWheelPhase Phase { get; private set; } = SpinWheelPhase.Closed;

    /// <summary>True once the prize of the current spin was booked.</summary>
    public bool PrizeBooked { get; private set; }

    /// <summary>The wheel opens (again): idle, nothing booked.</summary>
    public void Open()
    {
        Phase = SpinWheelPhase.Idle;
        PrizeBooked = false;
    }

    /// <summary>The spin button: true when an advert may be asked for now.</summary>
    public bool TryAskAdvert()
    {
        if (Phase != SpinWheelPhase.Idle) return false;
        Phase = SpinWheelPhase.AwaitingAdvert;
        return true;
    }

    /// <summary>The advert closed or failed without starting a spin: the button works again.</summary>
    public void AdvertEnded()
    {
        if (Phase == SpinWheelPhase.AwaitingAdvert) Phase = SpinWheelPhase.Idle;
    }

    /// <summary>
    /// A spin is to start (an advert's reward, or an opener that showed its own): true when the wheel
    /// is open and not already turning or settling. A reward that comes after its advert closed still counts.
    /// </summary>
    public bool TryStartSpin()
    {
        if (Phase is not (SpinWheelPhase.Idle or SpinWheelPhase.AwaitingAdvert)) return false;
        Phase = SpinWheelPhase.Spinning;
        PrizeBooked = false;
        return true;
    }

    /// <summary>The wheel stopped: true the one time its prize is to be booked.</summary>
    public bool TrySettle()
    {
        if (Phase != SpinWheelPhase.Spinning) return false;
        Phase = SpinWheelPhase.Settled;
        return true;
    }

    /// <summary>The prize was booked.</summary>
    public void Booked() => PrizeBooked = true;

    /// <summary>The buttons are back after a spin.</summary>
    public void Restore()
    {
        if (Phase == SpinWheelPhase.Settled) Phase = SpinWheelPhase.Idle;
    }

    /// <summary>
    /// The back button: true the one time a close is to run. A second press while the wheel hides does
    /// nothing, and neither does a press while an advert or a spin is under way (its reward must land).
    /// </summary>
    public bool TryClose()
    {
        if (Phase is not (SpinWheelPhase.Idle or SpinWheelPhase.Settled)) return false;
        Phase = SpinWheelPhase.Closed;
        return true;
    }
}
