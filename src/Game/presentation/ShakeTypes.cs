namespace Game;

/// <summary>How a camera shake's strength runs over its duration.</summary>
public enum ShakeType { Constant = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3 }

/// <summary>What a camera shake's motion is made of.</summary>
public enum NoiseType { Perlin = 0, Sin = 1 }
