namespace CornerShop.Data;

// The numbers of every enumeration here are stored in the save file: never renumber, only append.

/// <summary>A product. <see cref="None"/> is no product; <see cref="Furniture"/> marks a delivery box that holds a rack.</summary>
public enum ItemType
{
    None = 0,
    StrawBerry = 1,
    Lemon = 2,
    Bread = 3,
    BlackTea = 4,
    Salt = 5,
    Coffee = 6,
    pasta = 7,
    CookingOil = 8,
    WaterBottle = 9,
    Flour = 10,
    Pringles = 11,
    Mango_Jam = 12,
    Milk = 13,
    Moyonese = 14,
    Wavy_lays = 15,
    Tomatto_Ketchup = 16,
    Furniture = 17,
    Orane_Juice = 18,
    Butter = 19,
    Choco_Pops = 20,
    Pear = 21,
    Egg_Box = 22,
    Noodle_Box = 23,
    Sprite = 24,
    RedBull = 25,
    CheeseBalls = 26,
    Biscuit = 27,
    Jelly = 28,
    Chocolate = 29,
    Nuggets = 30,
    Honey = 31,
    Beef_Mice = 32,
    Yougart = 33,
    WaterPack = 34,
    Paratha = 35,
    Apple = 36,
    Brooklyn = 37,
    Capcicum = 38,
    Onion = 39,
    Peach = 40,
    PineApple = 41,
    Toothpaste = 42,
    WashingPowder = 43,
    Soap = 44,
    DogTreat = 45,
    Dogfood = 46,
    CatFood = 47,
    Perfume = 48,
    BabyMilk = 49,
    BodyWash = 50,
    SourCandy = 51,
    GreenTea = 52,
    TissueBox = 53,
    BestCola = 54,
    Fizzup = 55,
    Selmon_fish = 56,
    Suschi = 57,
    cabbage = 58,
    Pomegrante = 59,
}

/// <summary>
/// A rack kind. 0 is a real rack; the value for no rack is <see cref="none"/>. A new kind is appended (after
/// <see cref="none"/> too) and described by its record in <c>content/racks.json</c>; nothing else switches on it.
/// </summary>
public enum RackType
{
    FruitsSingleRack = 0,
    FruitsDoubleRack = 1,
    DrySingleRack = 2,
    DryDoubleRack = 3,
    SingleFridge = 4,
    DoubleFridge = 5,
    Freezer = 6,
    Meat = 7,
    none = 8,
}

/// <summary>The kind of a delivery box. <see cref="Crate"/> holds a rack.</summary>
public enum BoxType
{
    CardBoard = 0,
    woodenBox = 1,
    Crate = 2,
}

/// <summary>How a product must be stored; a rack accepts only products of its own category.</summary>
public enum StorageItemCategory
{
    Dry = 0,
    Fridge = 1,
    Fruits_Veges = 2,
    Frozen = 3,
}

/// <summary>The currency of a price. <see cref="Energy"/> is what the interface calls power.</summary>
public enum GameCurrencyType
{
    Cash = 0,
    Energy = 1,
    Double = 2,
}

/// <summary>How a customer pays.</summary>
public enum PaymentMethod
{
    Card = 0,
    Cash = 1,
}

/// <summary>The main tutorial's steps, in the order they run.</summary>
public enum TutorialState
{
    Welcome = 0,
    Objectives = 1,
    LookAround = 2,
    MoveAround = 3,
    PickUpBox = 4,
    PlaceItems = 5,
    DumpBox = 6,
    SetPrice = 7,
    ShopOpen = 8,
    Checkout = 9,
    OrderStock = 10,
    WaitingForOrder = 11,
    OrderPickUp = 12,
    SetNewStock = 13,
    DumpNewBox = 14,
    Finished = 15,
}

/// <summary>The shop-terminal tutorial's steps.</summary>
public enum ShopTutorial
{
    Expansion = 0,
    Liscense = 1,
    Furniture = 2,
    Finished = 3,
}
