namespace Brambleport;

[Flags]
public enum FieldTarget
{
    None = 0,
    Score = 1,
    Biscuit = 2,
    Block = 4,
    Color = 8,
    SugarDrop = 16,
    Jam = 32,
    Chocolate = 64,
    Stone = 128,
    Duel = 256,
    Boss = 512,
    Bunny = 1024,
    Candle = 2048,
    Bag = 4096,
    Weed = 8192,
    Lollipop = 16384,
    Glass = 32768,
}

public enum Limitation
{
    Moves = 0,
    Time = 1,
}

public enum Difficults
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

/// <summary>A level or data file that cannot be read; the message names the file and the fault.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string message) : base(message) { }
    public LevelDataException(string message, Exception inner) : base(message, inner) { }
}
