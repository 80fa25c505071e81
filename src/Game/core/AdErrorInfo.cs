namespace Game;

/// <summary>Why an advert could not be shown, as the advert network words it.</summary>
public sealed record AdErrorInfo(string Description);
