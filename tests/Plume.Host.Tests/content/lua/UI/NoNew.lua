-- A class table without New.
NoNew = {}
function NoNew.Awake() end
