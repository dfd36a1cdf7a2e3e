using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;

namespace Velmora.Core;

public partial class ResourceConsumer
{
    /// <summary>What a consumer needs per cycle; <see cref="IPowerAttribute.power"/> is cycles per second.</summary>
    public interface IParams : IPowerAttribute
    {
        /// <summary>Paid from the cost provider per unit of output, when the consumer uses an operating cost.</summary>
        currency operatingCost { get; }

        int ingredientCount { get; }

        /// <summary>The amount of ingredient <paramref name="index"/> one cycle takes, typed as the ingredient.</summary>
        currency GetIngredient(int index);
    }
}
