#!/usr/bin/env python3
"""Writes the first level set to content/levels/ and lists it in content/LevelDatabase.json.

Levels are described with centres: a space or vehicle is given by the plan point of its footprint's centre and is
written as its top-left corner (the plan position the game reads). Routes are the waypoints between the vehicle and
its space; the game adds the start and the space's centre itself.
"""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), '..', 'content')
SIZES = {'SpaceRed': (1.5, 2.5), 'SpaceYellow': (1.5, 2.5), 'SpaceBlue': (1.5, 2.5), 'SpaceGreen': (1.5, 2.5),
         'SpaceVan1': (1.5, 2.5), 'SpaceVan2': (1.5, 2.5), 'SpaceVan3': (1.5, 2.5), 'SpaceShovel': (1.5, 2.5),
         'Wall': (1, 1), 'Wall2': (2, 1), 'Wall3': (3, 1), 'WallLong': (4, 1), 'Wall6': (6, 1), 'Box': (1, 1),
         'Coin': (0.6, 0.6), 'Key': (0.6, 0.6), 'Chest': (1, 1), 'MapMask': (2, 2),
         'BollardRed': (0.5, 0.5), 'BollardYellow': (0.5, 0.5), 'BollardBlue': (0.5, 0.5), 'BollardGreen': (0.5, 0.5)}
VEHICLES = {'CarRed': (1, 2), 'CarYellow': (1, 2), 'CarBlue': (1, 2), 'CarGreen': (1, 2),
            'Van1': (1.2, 2.6), 'Van2': (1.2, 2.6), 'Van3': (1.2, 2.6), 'Shovel': (1.2, 2.4)}


def corner(size, cx, cy, angle):
    w, d = size
    # Footprints turned by 90° or 270° swap their extent on the plan; the corner is the unturned footprint's.
    if angle % 180 == 0:
        return [round(cx - w / 2, 3), round(cy - d / 2, 3)]
    # For ±90° the centre lies at corner + (w/2, d/2) turned: solve for the corner.
    import math
    a = math.radians(angle)
    ox, oz = w / 2, -d / 2
    rx = ox * math.cos(a) + oz * math.sin(a)
    rz = -ox * math.sin(a) + oz * math.cos(a)
    return [round(cx - rx, 3), round(cy + rz, 3)]


def ob(kind, cx, cy, angle=0):
    return {'obstacle': 'obstacles/' + kind, 'position': corner(SIZES[kind], cx, cy, angle), 'angle': angle}


def car(kind, cx, cy, route, angle=0):
    return {'movableObject': 'movables/' + kind, 'position': corner(VEHICLES[kind], cx, cy, angle), 'angle': angle,
            'defaultLine': [[float(x), float(y)] for x, y in route]}


def level(map_, bg, obstacles, movables):
    return {'map': 'maps/' + map_, 'backGround': None if bg is None else 'backgrounds/' + bg,
            'obstacles': obstacles, 'movableObjects': movables}


L = []
# 1 One car, straight up into its space.
L.append(level('Lot10x16', None, [ob('SpaceRed', 5, 2.75)], [car('CarRed', 5, 13, [(5, 10.5), (5, 5.5)])]))
# 2 Two cars, each in its own lane.
L.append(level('Lot10x16', 'Park', [ob('SpaceRed', 2.5, 2.75), ob('SpaceBlue', 7.5, 2.75)],
               [car('CarRed', 2.5, 13, [(2.5, 10.5), (2.5, 5.5)]), car('CarBlue', 7.5, 13, [(7.5, 10.5), (7.5, 5.5)])]))
# 3 Two cars that swap sides: the routes bend past each other without crossing.
L.append(level('Lot10x16', 'City', [ob('SpaceYellow', 7.5, 2.75), ob('SpaceRed', 2.5, 2.75)],
               [car('CarRed', 5, 13, [(5, 10.8), (3.4, 8.5), (2.5, 5.6)]), car('CarYellow', 8, 13, [(8, 10.5), (7.6, 5.6)])]))
# 4 A wall across the middle: go round it.
L.append(level('Lot10x16', 'Park', [ob('SpaceRed', 5, 2.75), ob('WallLong', 4, 8)],
               [car('CarRed', 4, 13, [(4, 11.2), (7.6, 9.6), (7.6, 6.4), (5, 5.4)])]))
# 5 Walls and two cars: a lane each between three walls.
L.append(level('Lot10x16', 'Autumn', [ob('SpaceBlue', 2.5, 2.75), ob('SpaceGreen', 7.5, 2.75),
                                      ob('Wall', 5, 7), ob('Wall', 5, 8), ob('Wall', 0.5, 9.5), ob('Wall', 9.5, 9.5)],
               [car('CarBlue', 2.8, 13, [(2.8, 11), (2.8, 8.5), (2.5, 5.6)]), car('CarGreen', 7.2, 13, [(7.2, 11), (7.2, 8.5), (7.5, 5.6)])]))
# 6 A flower bed where no path can be drawn: through the gap on the right.
L.append(level('Lot10x16Bed', 'Park', [ob('SpaceRed', 2.5, 2.75)],
               [car('CarRed', 2.5, 13, [(2.8, 11), (8.2, 10), (8.2, 6), (3.2, 5.2)])]))
# 7 Coins on the way.
L.append(level('Lot12x18', 'Beach', [ob('SpaceYellow', 3, 2.75), ob('SpaceRed', 9, 2.75),
                                     ob('Coin', 3, 9), ob('Coin', 3, 12), ob('Coin', 9, 8), ob('Wall2', 6, 9)],
               [car('CarYellow', 3, 15, [(3, 12.5), (3, 8.5), (3, 5.6)]), car('CarRed', 9, 15, [(9, 12.5), (9, 8.5), (9, 5.6)])]))
# 8 A key and a coin off the straight line.
L.append(level('Lot12x18', 'City', [ob('SpaceGreen', 6, 2.75), ob('Key', 9, 9), ob('Coin', 4, 12), ob('WallLong', 4.5, 8)],
               [car('CarGreen', 4, 15, [(4, 12.5), (6, 11), (9, 9.5), (9, 7), (6, 5.6)])]))
# 9 Boxes beside the lanes and a crate wall in the middle.
L.append(level('Lot12x18', 'Autumn', [ob('SpaceRed', 3, 2.75), ob('SpaceBlue', 9, 2.75),
                                      ob('Box', 6, 6), ob('Box', 6, 7.2), ob('Box', 6, 8.4), ob('Box', 1, 10), ob('Box', 11, 10),
                                      ob('Coin', 3, 10), ob('Coin', 9, 10)],
               [car('CarRed', 4, 15, [(4, 12.5), (3, 10), (3, 5.6)]), car('CarBlue', 8, 15, [(8, 12.5), (9, 10), (9, 5.6)])]))
# 10 Bollards: they rise behind the red car, so the blue car must not follow it through.
L.append(level('Lot12x18', 'Park', [ob('SpaceRed', 3, 2.75), ob('SpaceBlue', 9, 2.75),
                                    ob('BollardRed', 2.2, 8), ob('BollardRed', 3.8, 8), ob('BollardRed', 6.6, 8),
                                    ob('Wall3', 6, 11), ob('Coin', 9, 8)],
               [car('CarRed', 3, 15, [(3, 12.5), (3, 5.6)]), car('CarBlue', 9, 15, [(9, 12.5), (9, 5.6)])]))
# 11 A van drives its own route down the middle; the cars keep to the sides.
L.append(level('Lot12x20', 'City', [ob('SpaceVan1', 6, 2.75), ob('SpaceRed', 2, 2.75), ob('SpaceYellow', 10, 2.75),
                                    ob('Wall', 4, 10), ob('Wall', 8, 10), ob('Coin', 2, 10)],
               [car('Van1', 6, 16.5, [(6, 13.5), (6, 6)]),
                car('CarRed', 2, 17, [(2, 14.5), (2, 5.6)]), car('CarYellow', 10, 17, [(10, 14.5), (10, 5.6)])]))
# 12 A shovel pushes through a row of boxes that would stop a car.
L.append(level('Lot12x20', 'Snow', [ob('SpaceShovel', 6, 2.75), ob('SpaceBlue', 2, 2.75),
                                    ob('Box', 4.8, 10), ob('Box', 6, 10), ob('Box', 7.2, 10), ob('Box', 8.4, 10), ob('Box', 9.6, 10), ob('Box', 10.8, 10),
                                    ob('Key', 2, 11)],
               [car('Shovel', 6, 16.5, [(6, 13.5), (6, 6)]), car('CarBlue', 2, 17, [(2, 14.5), (2, 5.6)])]))
# 13 A chest on the way.
L.append(level('Lot12x18', 'Beach', [ob('SpaceGreen', 9, 2.75), ob('Chest', 6, 9), ob('WallLong', 3, 6), ob('Coin', 4.5, 11)],
               [car('CarGreen', 3, 15, [(3, 12.5), (6, 9.2), (8.6, 7.5), (9, 5.6)])]))
# 14 Beds from either side: a slalom.
L.append(level('Lot12x18Beds', 'Autumn', [ob('SpaceRed', 2, 2.75), ob('Coin', 9.7, 7.5), ob('Coin', 2.3, 12.5), ob('Key', 6, 9.4)],
               [car('CarRed', 2.5, 16, [(2.5, 14.2), (2.3, 11.8), (3.6, 9.6), (9.4, 9.3), (9.7, 6.9), (7.5, 5.0), (3, 5.2)])]))
# 15 The big lot: four cars, walls between their lanes, bollards behind the green car, coins and a key.
L.append(level('Lot14x22', 'Snow', [ob('SpaceRed', 1.8, 2.75), ob('SpaceYellow', 4.9, 2.75), ob('SpaceBlue', 9.1, 2.75), ob('SpaceGreen', 12.2, 2.75),
                                    ob('Wall', 7, 9), ob('Wall', 7, 14), ob('Wall', 7, 15),
                                    ob('BollardGreen', 11.2, 17), ob('BollardGreen', 13.2, 17),
                                    ob('Coin', 1.8, 12), ob('Coin', 12.2, 12), ob('Key', 9.1, 12)],
               [car('CarRed', 1.8, 20, [(1.8, 17.5), (1.8, 5.6)]), car('CarYellow', 4.9, 20, [(4.9, 17.5), (4.9, 5.6)]),
                car('CarBlue', 9.1, 20, [(9.1, 17.5), (9.1, 5.6)]), car('CarGreen', 12.2, 20, [(12.2, 17.5), (12.2, 5.6)])]))

names = []
for i, lv in enumerate(L):
    name = 'levels/Level%03d' % (i + 1)
    names.append(name)
    with open(os.path.join(ROOT, name + '.json'), 'w') as f:
        json.dump(lv, f, indent=2)
        f.write('\n')
db_path = os.path.join(ROOT, 'LevelDatabase.json')
db = json.load(open(db_path))
db['levels'] = names
with open(db_path, 'w') as f:
    json.dump(db, f, indent=2)
    f.write('\n')
print(len(names), 'levels')
