namespace Vantor.Desktop.Tests.Shipping;

/// <summary>Tests that publish the app: one at a time, since a publish for a runtime rewrites the project's restore output that another publish reads.</summary>
[CollectionDefinition(Name)]
public sealed class PublishingCollection
{
    public const string Name = "publishing";
}
