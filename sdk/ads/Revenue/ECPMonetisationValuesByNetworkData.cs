namespace BIToVYOverFirestore;

/// <summary>Per network, what one impression of a format is worth in USD when the network does not say; -1 until known.</summary>
public sealed class ECPMonetisationValuesByNetworkData
{
    /// <summary>The undisclosed network's value per impression. A public field: the table is filled by field name.</summary>
#pragma warning disable CA1051 // Filled by name from the documents' fields, as every public field of the record is.
    public float Facebook = -1f;
#pragma warning restore CA1051
}
