namespace Movra.App.Screens.Prescriptions;

/// <summary>The steps of the prescription scene; each shows one panel.</summary>
public enum States
{
    LOAD_USER = 0,
    CLIENT_LIST = 1,
    CLIENT_REGISTER = 2,
    PRSC_GALLERY = 3,
    PRSC_VIEW = 4,
    EXC_DETAILS = 5,
    SELECT_CREATION_BY = 6,
    SELECT_JOINT = 7,
    SELECT_WORKOUT = 8,
    SELECT_MOVEMENT = 9,
    SET_GOAL = 10,
    SUGGESTED_GAMES = 11,
}
