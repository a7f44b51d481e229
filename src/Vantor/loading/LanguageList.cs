namespace Vantor;

/// <summary>The languages a player can choose; the shell itself always shows Arabic.</summary>
public enum LanguageList
{
    Chinese = 1,
    Indonesian = 2,
    English = 3,
    TraditionalCN = 4,
    Arabic = 5,
}
