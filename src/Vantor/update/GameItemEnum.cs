namespace Vantor;

/// <summary>The phase a game tile shows.</summary>
public enum GameItemEnum
{
    none = 0,
    downzip = 1,
    update = 2,
    extract = 3,
    extractfinished = 4,
}
