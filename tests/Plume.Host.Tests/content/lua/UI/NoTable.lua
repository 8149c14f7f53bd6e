-- Defines no global table of its base name.
NotTheRightName = {}
