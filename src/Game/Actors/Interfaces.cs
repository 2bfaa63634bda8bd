namespace NineTrials.Game.Actors;

/// <summary>Anything a bullet, trap or kill volume can hurt.</summary>
public interface ITakeDamage
{
    void TakeDamage();
}

/// <summary>A contestant the revive prompt can bring back.</summary>
public interface IRevive
{
    void Revive();
}

/// <summary>A runner a ramp makes jump.</summary>
public interface IJump
{
    void Jump();
}

/// <summary>A level that counts the player's kills (the knife hunt); the player's thrown knives report to it.</summary>
public interface IKillCounter
{
    void AddKill();
}
