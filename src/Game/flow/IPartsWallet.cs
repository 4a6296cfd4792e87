namespace Crestline.Game.Flow;

/// <summary>
/// The parts balance, the second currency of the garage. The daily challenges pay parts and keep
/// the balance; the garage reads it for its balance line and spends it on the vehicles priced in
/// parts. Implemented by the component on "Controller" that keeps the balance.
/// </summary>
public interface IPartsWallet
{
    /// <summary>The parts the player has.</summary>
    int Parts { get; }

    /// <summary>Adds <paramref name="partChange"/> (negative for a purchase) to the balance and saves it.</summary>
    void SetParts(int partChange);
}
