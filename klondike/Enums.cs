/*
 * Tells where a card lies, whether play continues and which undo applies.
 */
namespace solitaire;

public enum PileType { None = 0, Stock = 1, Draw = 2, Tableau = 3, Foundation = 4 }

public enum GameState { Playing = 0, Gameover = 1 }

public enum UndoType { Draw3Cards = 0, Normal = 1 }
