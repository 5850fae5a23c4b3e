using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>A crate: layered, hit by blasts and by matches beside it; honey and jelly may lie on it.</summary>
public class WoodenCrate : SpecialBlock
{
    public override bool IsLayered => true;

    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

    public override bool CanContainElement(ElementType elementType) => elementType is ElementType.Honey or ElementType.Jelly;
}

/// <summary>Sand: spreads after a player's move unless some sand was blasted in it.</summary>
public class Sand : SpecialBlock
{
    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new() { Position };

    public override ExplosionOutcome? OnExplode(GameState gameState, TileFactory? tileFactory, FxPool? fxPool, bool triggerFx)
    {
        board?.OnSandExploded();
        return base.OnExplode(gameState, tileFactory, fxPool, triggerFx);
    }
}

/// <summary>A block nothing breaks; it is hit last on its cell.</summary>
public class Unbreakable : SpecialBlock
{
    public override DestructionPriority Priority => DestructionPriority.Last;
}

/// <summary>A pot sprout: only water changes it, into a pot flower.</summary>
public class PotSprout : SpecialBlock
{
    public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new() { Position };

    public override void UpdateGameState(GameState state)
    {
    }

    public override void ShowExplosionFx(FxPool? pool)
    {
    }

    public override void PreloadExplosionFx(FxPool? pool)
    {
    }

    public override bool CanContainElement(ElementType elementType) => elementType == ElementType.Water;

    public override bool CanCreatePotFlower() => true;

    public override GameObject? GetLayerObjectFromPool(TilePool pool) =>
        throw new NotImplementedException("a pot sprout has no further layers");
}

/// <summary>A grown pot flower: collected at the next resolution step wherever it stands; it does not fall.</summary>
public class PotFlower : Collectable
{
}

/// <summary>
/// Holds the cell of a cleared special block until the block has left it, so that nothing falls in meanwhile.
/// </summary>
public class FallBlockerTile : SpecialBlock
{
    public override DestructionPriority Priority => DestructionPriority.Last;

    public override bool IsLayered => false;

    public override List<GridPosition> PrepareToExplodeAndGetAffectedTiles() => new();

    public override List<GridPosition> GetAffectedTilesIfThisExplodes() => new();

    public override void ShowExplosionFx(FxPool? pool)
    {
    }

    public override void PreloadExplosionFx(FxPool? pool)
    {
    }

    public override void UpdateGameState(GameState state)
    {
    }

    public override GameObject? GetLayerObjectFromPool(TilePool pool) => pool.GetTemporalFallBlockersPool().GetObject(0);
}
