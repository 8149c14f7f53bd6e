-- The numbers of the messages the game's modules pass each other through the hub (NotifySystem). One table, so a
-- module that sends and a module that listens cannot disagree on a number.
Msg = {
  GoldChanged = 1001,   -- value: the new gold
  BagChanged = 1002,    -- value: the item id whose count changed
  Notice = 1003,        -- value: the text of a notice to show for a moment
  ScreenOpened = 1004,  -- value: the screen's name
  ScreenClosed = 1005,  -- value: the screen's name
}
